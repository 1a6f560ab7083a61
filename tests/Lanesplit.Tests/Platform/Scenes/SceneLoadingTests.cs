/*
 * Tests how SceneManager replaces, reloads, adds and unloads scenes. Make starts a headless host
 * and registers three small scenes whose builders each create one named object, so a scene's
 * presence shows as that object being found. Load requests only take effect when the host runs a
 * frame, so the tests request, run frames and then check. The first frame loads the start scene
 * \"One\".
 */
using Lanesplit.Platform;

namespace Lanesplit.Tests.Scenes;

public class SceneLoadingTests
{
    /// <summary>
    /// Counts runs of the \"One\" builder. It is static because the builder lambda is, in effect,
    /// shared by the tests, and Make sets it back to zero.
    /// </summary>
    static int _builds;
    public static int Survivor;

    sealed class Marker : Behaviour
    {
        public bool Destroyed;
        public override void OnDestroy() => Destroyed = true;
    }

    static GameHost Make()
    {
        var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "One" });
        _builds = 0;
        SceneManager.Register("One", 0, s => { _builds++; new GameObject("one").AddComponent<Marker>(); });
        SceneManager.Register("Two", 1, s => new GameObject("two"));
        SceneManager.Register("Extra", 2, s => new GameObject("extra"));
        return host;
    }

    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_reload_rebuilds_it()
    {
        using var host = Make();
        host.RunFrames(1);
        Assert.Equal("One", host.ActiveSceneName);
        var marker = host.Find("one")!.GetComponent<Marker>()!;
        // Set between two loads to show that replacing a scene destroys its objects but leaves
        // static fields alone.
        Survivor = 7;

        SceneManager.LoadScene("Two");
        Assert.NotNull(host.Find("one")); // still here until the frame ends
        host.RunFrames(1);
        Assert.True(marker.Destroyed);
        Assert.Null(host.Find("one"));
        Assert.Equal("Two", host.ActiveSceneName);
        Assert.Equal(7, Survivor); // statics live on

        // Loads by the index given at registration, so 0 is \"One\".
        SceneManager.LoadScene(0);
        host.RunFrames(1);
        SceneManager.ReloadActiveScene();
        host.RunFrames(1);
        // Three builds: the start, the load by index and the reload. One living Marker shows that
        // the reload destroyed the earlier object before or while building anew.
        Assert.Equal(3, _builds);
        Assert.Single(GameObject.FindObjectsOfType<Marker>());
        Assert.Equal(new[] { "One", "Two", "One", "One" }, host.ScenesVisited);
    }

    [Fact]
    public void Async_loads_report_progress_and_wait_for_activation()
    {
        using var host = Make();
        host.RunFrames(1);
        var op = SceneManager.LoadSceneAsync("Two");
        // Must be set before any frame runs, or the load could finish; while it is false, progress
        // stops at 0.9 however many frames pass.
        op.allowSceneActivation = false;
        host.RunFrames(10);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.Equal("One", host.ActiveSceneName);
        op.allowSceneActivation = true;
        host.RunFrames(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Two", host.ActiveSceneName);
    }

    [Fact]
    public void Additive_scenes_load_beside_the_active_one_and_unload_alone()
    {
        using var host = Make();
        host.RunFrames(1);
        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        host.RunFrames(1);
        Assert.NotNull(host.Find("one"));
        Assert.NotNull(host.Find("extra"));
        // An additive load leaves the active scene as it was, so unloading \"Extra\" later takes
        // only its own object.
        Assert.Equal("One", host.ActiveSceneName);
        SceneManager.UnloadSceneAsync("Extra");
        host.RunFrames(2);
        Assert.Null(host.Find("extra"));
        Assert.NotNull(host.Find("one"));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_single_load()
    {
        using var host = Make();
        host.RunFrames(1);
        var keep = new GameObject("keeper");
        // Without this call the keeper would belong to \"One\" and be destroyed with it.
        GameObject.DontDestroyOnLoad(keep);
        SceneManager.LoadScene("Two");
        host.RunFrames(1);
        Assert.False(keep.destroyed);
    }
}
