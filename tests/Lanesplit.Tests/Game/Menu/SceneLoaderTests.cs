/*
 * Places a SceneLoader in the running city and moves a bare transform as its player, first far
 * away and then just within reach of the city's eastern side. Coming within reach sets sceneLoaded
 * at once, while the scene itself arrives after a delay and joins the city.
 */
using System.Numerics;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using Lanesplit.Tests.CityTests;

namespace Lanesplit.Tests.MenuScreens;

public class SceneLoaderTests
{
    [Fact]
    public void A_scene_streams_in_once_the_player_comes_within_reach_of_a_side_of_the_city()
    {
        using var city = new CityRun();
        // The index must match the loader's sceneIndex; the marker object is the proof that this
        // scene was built.
        SceneManager.Register("StreamedPart", 7, _ => new GameObject("StreamedMarker"));
        var player = new GameObject("Streamer").transform;
        player.position = new Vector3(2000f, 0f, 0f);
        var loader = new GameObject("SceneLoader").AddComponent<SceneLoader>(l => { l.sceneIndex = 7; l.player = player; });
        city.Host.RunFrames(2);
        // The city's measured box reaches past its outer streets on every side.
        Assert.True(loader.size.X > 400f && loader.size.Z > 400f, $"city box {loader.size}");
        // Half the width added to the centre gives the eastern edge: centre 10 and width 500 put
        // it at 260.
        float east = loader.centre.X + loader.size.X / 2f;
        city.Host.RunSeconds(1f);
        Assert.False(loader.sceneLoaded);
        Assert.Null(GameObject.Find("StreamedMarker"));

        player.position = new Vector3(east + loader.triggerDistance - 1f, 0f, 0f);
        city.Host.RunFrames(1);
        Assert.True(loader.sceneLoaded);
        Assert.Null(GameObject.Find("StreamedMarker"));       // not before the delay
        city.Host.RunSeconds(0.5f);
        Assert.NotNull(GameObject.Find("StreamedMarker"));
        Assert.Equal("A_MainMap", city.Host.ActiveSceneName);  // added beside the city, not instead of it
        Assert.True(loader.loading!.isDone);
    }
}
