using System.Numerics;
using Lanesplit.Game.City;
using Lanesplit.Game.Content.Models.Bikes;
using Lanesplit.Game.Bike;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Content.Scenes.MainMap;

/// <summary>
/// The ride in the city: the chosen motorbike with its rider, camera, dashboard and controls as on the highway,
/// placed on a city street; the controls that the highway sends to its race manager go to the city manager here;
/// and the top-down map camera.
/// </summary>
public static class CityRide
{
    /// <summary>The start: in a lane of the street at z = 40, facing −x, with a run-up of two blocks to the first ramp.</summary>
    public static readonly Vector3 StartPosition = new(185f, BikeModels.RestHeight + 0.05f, 42f);
    public static readonly Quaternion StartRotation = GameMath.EulerRotation(0f, 270f, 0f);

    public static BikeControl Build(Scene scene)
    {
        var bike = Desert.BikeSetup.Build(scene, SettingsStore.GetInt(Core.Keys.SelectedBike));
        // the highway's endless road and stand-in sun have no place in the city
        foreach (var name in new[] { "Highway", "RideDaylight" })
            if (GameObject.Find(name, true) is { } g) GameObject.DestroyImmediate(g);

        bike.transform.position = StartPosition;
        bike.transform.rotation = StartRotation;
        if (GameObject.Find("Main Camera", true) is { } cam)
        {
            cam.transform.position = StartPosition + new Vector3(5f, 2.5f, 0f);
            cam.transform.eulerAngles = new Vector3(20f, 270f, 0f);
        }
        return bike;
    }

    /// <summary>Sends the ride buttons that the highway routes to its race manager to the city manager.</summary>
    public static void Rewire(mapManager m)
    {
        void Route(string name, Action? click, Action? down = null, Action? up = null)
        {
            if (GameObject.Find(name, true)?.GetComponent<Button>() is not { } b) return;
            b.onClick.RemoveAllListeners();
            b.onDown.RemoveAllListeners();
            b.onUp.RemoveAllListeners();
            if (click != null) b.onClick.AddListener(click);
            if (down != null) b.onDown.AddListener(down);
            if (up != null) b.onUp.AddListener(up);
        }
        Route("Button_Pause", m.pauseMap);
        Route("Button_Horn", null, () => m.SetLongMotoHorn(true), () => m.SetLongMotoHorn(false));
        Route("Button_Lights", null, () => m.motoLight_blinks = true, () => m.motoLight_blinks = false);
        m.buttonsArrowsMap = Group("Button_Left", "Button_Right");
        m.button_wheelie = GameObject.Find("Button_Wheelie", true);
        if (m.button_wheelie != null)
        {
            // The button's face and a ring round it: both brighten while the wheelie is ready.
            m.button_wheelie_image = m.button_wheelie.GetComponent<Image>();
            var ring = new GameObject("WheelieRing", m.button_wheelie.transform);
            ring.AddComponent<RectTransform>().Stretch(-8f, -8f, -8f, -8f);
            m.button_wheelieRing_image = ring.AddComponent<Image>(i => { i.shape = UiShape.Ring; i.color = new Color(0.3f, 0.8f, 1f, 0.62f); i.raycastTarget = false; });
        }
        // The long light works on the ridden bike's headlight beam.
        if (GameObject.FindWithTag(Core.Tags.Bike) is { } bike) m.active_Light = bike.transform.FindDeep("HeadLamp")?.GetComponentInChildren<Light>(true);
        m.DefaultCamera = GameObject.Find("Main Camera", true);
        if (GameObject.Find(Desert.BikeSetup.CanvasName, true) is { } rideCanvas) m.rideDisplay = rideCanvas;
    }

    /// <summary>Puts the two steering buttons under one switch (the train and tilt steering hide them together).</summary>
    static GameObject? Group(string a, string b)
    {
        var first = GameObject.Find(a, true);
        var second = GameObject.Find(b, true);
        if (first == null || second == null) return first ?? second;
        var parent = first.transform.parent;
        var group = new GameObject("buttonsArrowsMap", parent);
        group.AddComponent<RectTransform>().Stretch();
        first.transform.SetParent(group.transform, false);
        second.transform.SetParent(group.transform, false);
        return group;
    }

    /// <summary>
    /// The bust place: a side street far outside the city where the caught rider stands cuffed by the bike between
    /// two police cars, seen by its own camera while the busted panel is up.
    /// </summary>
    public static GameObject BustPlace(Vector3 at)
    {
        var place = new GameObject("PoliceBustedPlace");
        place.transform.position = at;
        var street = new GameObject("BustStreet", place.transform);
        street.transform.localPosition = Vector3.Zero;
        street.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Plane(60f, 30f); r.sharedMaterial = new Material("BustAsphalt") { color = Models.City.CityModels.Asphalt }; });
        var wall = new GameObject("BustWall", place.transform);
        wall.transform.localPosition = new Vector3(0f, 0f, 12f);
        wall.AddComponent<MeshRenderer>(r => { r.mesh = Models.City.CityModels.Tower(50f, 8f, 22f, Models.City.CityModels.TowerStyle.Concrete); r.sharedMaterial = Models.Kit.Painted; });
        int n = 0;
        foreach (var (x, z, yaw) in Desert.PoliceSetup.BustCarSpots)
        {
            var car = new GameObject("BustPolice" + (++n), place.transform) { tag = Tags.PoliceCarBusted };
            car.transform.localPosition = new Vector3(x, 0f, z);
            car.transform.localRotation = GameMath.EulerRotation(0f, yaw, 0f);
            car.AddComponent<MeshRenderer>(r => { r.mesh = PoliceBody; r.sharedMaterial = Models.Kit.Painted; });
            var beacon = new GameObject("Beacon", car.transform);
            beacon.transform.localPosition = new Vector3(0f, 1.9f, 0f);
            beacon.AddComponent<Light>(l => { l.type = LightType.Point; l.color = n == 1 ? new Color(1f, 0.1f, 0.1f) : new Color(0.15f, 0.3f, 1f); l.intensity = 3f; l.range = 12f; });
        }
        Desert.PoliceSetup.BustGroup(place);
        place.SetActive(false);
        return place;
    }

    static Mesh? _policeBody;
    static Mesh PoliceBody => _policeBody ??= Models.Traffic.VehicleShape.Of(Models.Traffic.VehicleKind.Police).BodyMesh(Models.Kit.Hex("#1b1e24"), Models.Kit.Hex("#f2f2f2"));

    /// <summary>The map view: an orthographic camera high over the bike, looking straight down, north up.</summary>
    public static TouchCamera MapCamera(Transform bike)
    {
        var go = new GameObject("MapCamera") { tag = Camera.MainCameraTag };
        go.transform.position = bike.position + TouchCamera.Offset;
        go.transform.rotation = GameMath.EulerRotation(90f, 0f, 0f);
        go.AddComponent<Camera>(c => { c.orthographic = true; c.orthographicSize = 150f; c.nearClipPlane = 1f; c.farClipPlane = 700f; });
        var marker = new GameObject("MapMarker", go.transform);
        var glow = Models.Kit.GlowOf("MapMarker", new Color(1f, 0.25f, 0.15f));
        var arrow = new Models.Kit()
            .Add(MeshBuilder.Cylinder(7f, 0.5f, 20), Matrix4x4.Identity, Color.white)
            .Build("MapMarker");
        marker.AddComponent<MeshRenderer>(r => { r.mesh = arrow; r.sharedMaterial = glow; });
        var touch = go.AddComponent<TouchCamera>(t => { t.target = bike; t.marker = marker.transform; });
        go.SetActive(false);
        return touch;
    }
}
