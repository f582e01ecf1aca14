using System.Numerics;

namespace Norvane.Scripts.Input;

/// <summary>A view that takes the UI map's navigation while it is the registered navigation target.</summary>
public interface IUINavigate
{
    /// <summary>A navigation step (x right, y up); one component has magnitude 0.9 or more.</summary>
    void OnUINavigate(Vector2 vector2);

    /// <summary>Navigation held past the hold time, with the same threshold as a step.</summary>
    void OnUINavigateHold(Vector2 vector2);

    void OnUINavigateRelease();

    void OnUISubmit();

    void OnUICancel();

    /// <summary>The scroll value as the action read it, unfiltered.</summary>
    void OnUIScroll(Vector2 vector2);

    /// <summary>Set just before a cancel is passed on; while set, further cancels are dropped. Registering clears it.</summary>
    bool CancelExecuted { get; set; }
}
