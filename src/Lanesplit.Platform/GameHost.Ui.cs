namespace Lanesplit.Platform;

public sealed partial class GameHost
{
    /// <summary>Presses and releases a UI button found by object name, through the real hit test.</summary>
    public bool Click(string objectName) => UiHitTest.Click(objectName);

    /// <summary>Holds a hold-control (throttle, brake, …) found by object name.</summary>
    public bool Press(string objectName) => UiHitTest.Press(objectName);

    public bool Release(string objectName) => UiHitTest.Release(objectName);
}
