/*
 * Checks the city's map view: switching between the ride camera and the map camera, moving and
 * zooming the map by touch, and counting how often the map is closed. The Touch helper swaps the
 * host's list of fingers and runs one frame, so a gesture is a series of calls, the first of which
 * gives the camera its starting points. Expected positions follow from the orthographic size,
 * which the gesture test sets to a round 120 first.
 */
using System.Numerics;
using Lanesplit.Game.City;
using Lanesplit.Platform;

namespace Lanesplit.Tests.CityTests;

/// <summary>The map view: opened and closed by its button, dragged with one finger, pinched with two.</summary>
public class MapViewTests
{
    /// <summary>
    /// Replaces all touches with the given screen points and runs one frame. A finger's id is its
    /// place in the list, so the same order in the next call continues the same fingers; no points
    /// means all fingers are lifted. The phase is Moved even for a new finger.
    /// </summary>
    static void Touch(GameHost host, params Vector2[] points)
    {
        host.Input.Touches.Clear();
        for (int i = 0; i < points.Length; i++)
            host.Input.Touches.Add(new Touch { fingerId = i, position = points[i], phase = TouchPhase.Moved });
        host.RunFrames(1);
    }

    [Fact]
    public void The_map_camera_is_known_from_the_start_though_it_starts_switched_off()
    {
        using var city = new CityRun();
        var map = GameObject.Find("MapCamera", true)!;
        Assert.False(map.activeSelf);
        // Instance is set although the object is inactive, so other code can reach the camera
        // before the map is first opened.
        Assert.Same(map.GetComponent<TouchCamera>(), TouchCamera.Instance);
    }

    [Fact]
    public void The_map_opens_over_the_bike_and_hands_the_view_back_when_closed()
    {
        using var city = new CityRun();
        var m = city.Map;
        Assert.True(city.Host.Click("MapButton"), city.Host.LastUiFailure);
        city.Host.RunFrames(1);
        Assert.Equal(1, m.mapcamSwitch);
        Assert.True(m.MapCamera!.activeSelf);
        Assert.False(m.DefaultCamera!.activeSelf);
        Assert.False(m.gameGUI!.activeSelf);
        Assert.True(m.button_map_bckgr!.activeSelf);
        Assert.True(Vector3.Distance(city.Bike.transform.position + TouchCamera.Offset, m.MapCamera.transform.position) < 0.05f);
        Assert.Same(m.MapCamera.GetComponent<Camera>(), Camera.main);

        Assert.True(city.Host.Click("MapButton"), city.Host.LastUiFailure);
        city.Host.RunFrames(1);
        Assert.Equal(0, m.mapcamSwitch);
        Assert.False(m.MapCamera.activeSelf);
        Assert.True(m.DefaultCamera.activeSelf);
        Assert.True(m.gameGUI.activeSelf);
        // One opening and one closing count as one exit, not two.
        Assert.Equal(1, m.countAds_Map);
    }

    [Fact]
    public void One_finger_drags_the_map_and_two_fingers_zoom_within_its_range()
    {
        using var city = new CityRun();
        city.Map.MapCam_Switch();
        city.Host.RunFrames(1);
        var cam = city.Map.MapCamera!.GetComponent<Camera>()!;
        cam.orthographicSize = 120f;
        var start = cam.transform.position;

        // the first frame of a touch only records it; dragging 108 px right moves the view left (−x) by 2 × 120 × 108 / 1080
        Touch(city.Host, new Vector2(900f, 500f));
        Assert.Equal(start, cam.transform.position);
        Touch(city.Host, new Vector2(1008f, 500f));
        Assert.Equal(start.X - 24f, cam.transform.position.X, 0.01f);
        Assert.Equal(start.Z, cam.transform.position.Z, 0.01f);
        // dragging down the screen moves the view north (+z), as the map follows the finger
        var mid = cam.transform.position;
        // Screen y grows downward here, so 500 to 608 is a drag down. It covers the same 108 px as
        // the sideways drag and so moves the view by the same 24.
        Touch(city.Host, new Vector2(1008f, 608f));
        Assert.Equal(mid.Z + 24f, cam.transform.position.Z, 0.01f);
        Assert.Equal(start.Y, cam.transform.position.Y, 0.001f);

        // two fingers: the first frame records, spreading to twice the distance halves the size (60), then the range holds (100.1)
        Touch(city.Host, new Vector2(860f, 540f), new Vector2(1060f, 540f));
        Assert.Equal(120f, cam.orthographicSize);
        Touch(city.Host, new Vector2(760f, 540f), new Vector2(1160f, 540f));
        Assert.Equal(60f, cam.orthographicSize, 0.01f);
        // The same fingers are held for one more frame because the limit takes hold a frame after
        // the zoom: 120 × 200 / 400 = 60 is seen first, then MinSize.
        Touch(city.Host, new Vector2(760f, 540f), new Vector2(1160f, 540f));
        Assert.Equal(TouchCamera.MinSize, cam.orthographicSize, 0.01f);
        // pinching in zooms out, up to 300
        Touch(city.Host, new Vector2(940f, 540f), new Vector2(980f, 540f));
        // The distance shrinks from 400 to 40, so the size grows tenfold to about 1001 before the
        // next frame brings it down to MaxSize.
        Assert.True(cam.orthographicSize > 300f);
        Touch(city.Host, new Vector2(940f, 540f), new Vector2(980f, 540f));
        Assert.Equal(TouchCamera.MaxSize, cam.orthographicSize, 0.01f);
        Touch(city.Host);
    }

    [Theory]
    [InlineData(null, 5)]
    [InlineData("3", 3)]
    [InlineData("zero", 5)]
    public void Every_nth_map_exit_counts_toward_an_interstitial(string? remote, int every)
    {
        using var city = new CityRun(settings: () => { if (remote != null) SettingsStore.SetString("RCONF_ADS_COUTN_BETWEEN_MAP_EXIT", remote); });
        var m = city.Map;
        // A missing value and one that is not a number both fall back to 5.
        Assert.Equal(every, m.Int_ads_count_between_map_exit);
        for (int i = 1; i <= every; i++)
        {
            m.MapCam_Switch();
            m.MapCam_Switch();
            // The counter starts over when the limit is reached: with 3 it reads 1, 2, 0.
            Assert.Equal(i == every ? 0 : i, m.countAds_Map);
        }
    }
}
