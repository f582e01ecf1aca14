namespace Norvane.Scripts.UI.Framework;

/// <summary>The older pause menu as the older dialogue view's pause button opens it: its open animation, then an entry chosen.</summary>
public interface IPauseMenu
{
    /// <summary>Plays the menu's open animation from its start.</summary>
    void PlayInAnim();

    /// <summary>Chooses the entry of the id, as its button does.</summary>
    void OnMenuButtonClick(int id);
}
