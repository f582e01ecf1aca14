using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>The backend's kept interface: drawn into a picture of its own when it changes, composed with the world's stretch.</summary>
public sealed partial class RaylibBackend
{
    // The frame's interface over the world's stretched picture (KeptInterface), drawn into the kept picture first when it
    // has stood still long enough; null when the frame is replayed as it is. Only in a run of whole changes: between frames
    // drawn in changed parts (a crowd walking across) the kept picture is let go, so drawing it would be paid for each time.
    private InterfaceSpan? ComposedInterface()
    {
        if (!wholeChangePace.Continues || KeptInterface.Find(frame) is not { } span || unseenDraws.Skips(span.Stretch))
        {
            return null;
        }
        if (keptInterface.Holds(frame, span))
        {
            return span;
        }
        if (!keptInterface.Due(frame, span, shown))
        {
            return null;
        }
        var picture = span.Picture;
        if (keptPicture is null || keptPicture.Width != picture.Width || keptPicture.Height != picture.Height)
        {
            ReleaseKeptPicture();
            keptPicture = new RenderTexture(picture.Width, picture.Height) { Name = "Interface", FilterMode = FilterMode.Point };
        }
        renderer.BeginTarget(keptPicture, true, Color.Clear, clearSeen: true);
        for (var i = span.Stretch + 1; i < span.End; i++)
        {
            if (!unseenDraws.Skips(i) && KeptInterface.DrawsInterface(frame[i]))
            {
                Replay(unseenDraws.Shown(frame[i], i), clearSeen: true);
            }
        }
        renderer.EndTarget(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        keptInterface.Drawn(frame, span);
        return span;
    }

    // Made again at the next frame that composes; the renderer's sweep frees its GPU copy.
    private void ReleaseKeptPicture()
    {
        if (keptPicture is not null)
        {
            Core.EngineObject.Destroy(keptPicture);
            keptPicture = null;
            keptInterface.Forget();
        }
    }
}
