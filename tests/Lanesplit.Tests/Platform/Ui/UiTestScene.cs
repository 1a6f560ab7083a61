using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Ui;

/// <summary>An empty scene to hang test canvases on, and pointer helpers that act like a mouse or a finger.</summary>
static class UiTestScene
{
    public const string Name = "UiTest";

    public static GameHostOptions Options => new() { StartScene = Name };

    public static void Start(GameHost host, int width = 1920, int height = 1080)
    {
        SceneManager.Register(Name, 0, _ => { });
        host.Input.ScreenSize = new Vector2(width, height);
        host.RunFrames(1);
    }

    /// <summary>The window pixel at the centre of a control.</summary>
    public static Vector2 Centre(Component c)
    {
        UiSystem.Current.Layout(Input.State.ScreenSize);
        var s = c.gameObject.GetComponent<Selectable>()!;
        Assert.True(UiSystem.Current.TryScreenCentre(s, out var px), $"{c.name} is not laid out");
        return px;
    }

    public static void MouseDown(GameHost host, Vector2 px)
    {
        host.Input.PointerPosition = px;
        host.Input.PointerDown = true;
        host.Input.PointerHeld = true;
        host.RunFrames(1);
    }

    public static void MouseMove(GameHost host, Vector2 px)
    {
        host.Input.PointerPosition = px;
        host.RunFrames(1);
    }

    public static void MouseUp(GameHost host, Vector2 px)
    {
        host.Input.PointerPosition = px;
        host.Input.PointerHeld = false;
        host.Input.PointerUp = true;
        host.RunFrames(1);
    }
}
