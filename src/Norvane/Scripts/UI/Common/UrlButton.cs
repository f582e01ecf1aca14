using System.Diagnostics;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Templates;
using Norvane.Engine.UI;

namespace Norvane.Scripts.UI.Common;

/// <summary>A button that opens its address in the system's browser.</summary>
[TemplateComponent]
public sealed class UrlButton : Behaviour
{
    /// <summary>The address to open; set in the template.</summary>
    public string URL { get; set; } = "";

    /// <summary>The button whose click opens the address; the one on the object when none is set.</summary>
    public Button? Button { get; set; }

    /// <summary>Whether the address is one the button may hand to the system: absolute http or https only.</summary>
    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <remarks>At the first frame: hooks the button's click.</remarks>
    protected override void Start()
    {
        Button ??= GameObject.GetComponent<Button>();
        Button?.OnClick.AddListener(Open);
    }

    // Template data must not reach a shell: anything but a web address is refused.
    private void Open()
    {
        if (string.IsNullOrEmpty(URL))
        {
            return;
        }
        if (!IsOpenable(URL))
        {
            EngineHost.Log.Warning($"UrlButton refused to open \"{URL}\": only absolute http and https addresses are opened.");
            return;
        }
        var uri = new Uri(URL).AbsoluteUri;
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            using var process = Process.Start(new ProcessStartInfo(opener) { ArgumentList = { uri }, UseShellExecute = false });
        }
        catch (Exception e)
        {
            EngineHost.Log.Warning($"UrlButton failed to open \"{uri}\": {e.Message}");
        }
    }
}
