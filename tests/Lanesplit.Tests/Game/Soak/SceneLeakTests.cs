/*
 * Takes a headless game through the garage, the desert ride and the city map, holding objects from
 * the first visit to each only by weak reference, then checks that the garbage collector can take
 * them. Visit loads a scene, runs it for 240 frames and, when handed a FirstVisit, records what it
 * finds there; later trips pass null. The game keeps static state, so it is reset before the
 * scenes are registered and again in Dispose.
 */
using System.Runtime.CompilerServices;
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Soak;

/// <summary>No scene outlives its unload: after several trips between the menu and a ride, the first visit's objects are gone.</summary>
public sealed class SceneLeakTests : IDisposable
{
    public void Dispose() => LanesplitGame.ResetStatics();

    sealed class FirstVisit
    {
        /// <summary>
        /// The name is stored beside the reference because a collected target can no longer be
        /// asked what it was.
        /// </summary>
        public readonly List<(string what, WeakReference weak)> Refs = new();
        public void Add(string what, object? o) { if (o != null) Refs.Add((what, new WeakReference(o))); }
    }

    /// <summary>
    /// Kept out of line so that the scene objects fetched here are held only by this method's
    /// frame; inlined into the test, a leftover temporary could keep one reachable during the
    /// collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Visit(GameHost host, string scene, FirstVisit? first)
    {
        if (scene == LanesplitGame.Desert) FreeRide.Prepare(GameModes.Race, 40);
        if (scene == LanesplitGame.MainMap) VelocityManager.gameMode = GameModes.City;
        host.LoadScene(scene);
        host.RunFrames(240);
        if (first == null) return;
        if (scene == LanesplitGame.Garage)
        {
            first.Add("garage", garage.Instance);
            first.Add("menu canvas", UiSystem.Current.Canvases.FirstOrDefault());
            first.Add("menu button", GameObject.Find("Button_Play"));
        }
        else if (scene == LanesplitGame.MainMap)
        {
            first.Add("city manager", Lanesplit.Game.City.mapManager.Instance);
            first.Add("city bike", GameObject.FindWithTag("bike"));
            first.Add("city canvas", UiSystem.Current.Canvases.FirstOrDefault());
        }
        else
        {
            first.Add("traffic car", GameObject.FindWithTag("traffic_car"));
            first.Add("race manager", Manager.Instance);
            first.Add("bike", GameObject.FindWithTag("bike"));
            first.Add("race canvas", UiSystem.Current.Canvases.FirstOrDefault());
        }
    }

    [Fact]
    public void Menu_and_ride_scenes_are_collected_after_their_unload()
    {
        var first = new FirstVisit();
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        SettingsStore.SetString(Keys.GdprAccept, Keys.GdprAcceptToken);
        splash_screen.splashscreenShown = true;
        Visit(host, LanesplitGame.Garage, first);
        Visit(host, LanesplitGame.Desert, first);
        Visit(host, LanesplitGame.MainMap, first);
        for (int trip = 0; trip < 3; trip++)
        {
            Visit(host, LanesplitGame.Garage, null);
            Visit(host, LanesplitGame.Desert, null);
            Visit(host, LanesplitGame.Garage, null);
            Visit(host, LanesplitGame.MainMap, null);
        }
        Visit(host, LanesplitGame.Garage, null);
        // The three visits offer 3 + 3 + 4 = 10 objects and Add drops nulls, so a failed lookup
        // shows up here instead of passing as a collected object.
        Assert.True(first.Refs.Count >= 10, string.Join(", ", first.Refs.Select(r => r.what)));
        // An object with a finalizer outlives the pass that finds it, along with all it refers to,
        // so one collection would not be enough.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        var alive = first.Refs.Where(r => r.weak.IsAlive).Select(r => r.what).ToArray();
        Assert.True(alive.Length == 0, "still alive after their scene went: " + string.Join(", ", alive));
    }
}
