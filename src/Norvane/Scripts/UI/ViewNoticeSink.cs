using Norvane.Engine.Tasks;
using Norvane.Scripts.Config;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Scripts.UI;

/// <summary>The notices of the stores as the player sees them: the toast view and the dialog view.</summary>
public sealed class ViewNoticeSink : INoticeSink
{
    /// <inheritdoc/>
    /// <remarks>Nothing shows once the root scope has gone: there are no views left to show it in.</remarks>
    public void Toast(int textId)
    {
        if (GameLifetimeScope.Instance is not null)
        {
            PopupTipsView.Invoke(textId.ToLanguage()).Forget();
        }
    }

    /// <inheritdoc/>
    public Task NoticeInEveryLanguage(int textId) => TipsView.Invoke(InEveryLanguage(textId));

    private static string InEveryLanguage(int textId)
    {
        var language = GameLifetimeScope.Instance?.Language;
        var texts = new[] { language?.Chs, language?.En }
            .Select(table => table is not null && table.TryGetValue(textId, out var text) ? text : null)
            .OfType<string>();
        return string.Join("\n", texts);
    }
}
