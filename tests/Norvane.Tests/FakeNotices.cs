using Norvane.Engine;
using Norvane.Scripts.Settings;

namespace Norvane.Tests;

/// <summary>A notice sink that keeps the ids it was asked to show, in place of the toast and dialog views.</summary>
internal sealed class FakeNotices : INoticeSink
{
    public List<int> Toasts { get; } = new();

    public List<int> Notices { get; } = new();

    /// <summary>Whether a toast was asked for from another thread than the frame's.</summary>
    public bool ToldOffFrameThread { get; private set; }

    public void Toast(int textId)
    {
        Toasts.Add(textId);
        ToldOffFrameThread |= !EngineHost.FrameContext.IsFrameThread;
    }

    public Task NoticeInEveryLanguage(int textId)
    {
        Notices.Add(textId);
        return Task.CompletedTask;
    }
}
