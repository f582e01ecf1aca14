namespace Norvane.Scripts.Settings;

/// <summary>Where the stores tell the player something; the game's toast and dialog views stand behind it, a test hands in its own.</summary>
public interface INoticeSink
{
    /// <summary>Shows a toast with the text of the id in the player's language; not awaited.</summary>
    void Toast(int textId);

    /// <summary>Shows a notice to acknowledge with the text of the id in every language; ends once it shows.</summary>
    /// <remarks>Every language, because the language setting may itself be what could not be read.</remarks>
    Task NoticeInEveryLanguage(int textId);
}
