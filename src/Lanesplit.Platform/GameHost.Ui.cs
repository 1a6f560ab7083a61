namespace Lanesplit.Platform;

public sealed partial class GameHost
{
    /// <summary>Presses and releases a UI button found by object name, through the real hit test.</summary>
    public bool Click(string objectName) => UiSystem.Current.Click(objectName);

    /// <summary>Holds a hold-control (throttle, brake, …) found by object name.</summary>
    public bool Press(string objectName) => UiSystem.Current.Press(objectName);

    /// <summary>Lets go of a control held by <see cref="Press"/>.</summary>
    public bool Release(string objectName) => UiSystem.Current.Release(objectName);

    /// <summary>Why the last Click, Press or Release returned false.</summary>
    public string LastUiFailure => UiSystem.Current.LastFailure;
}
