using System.Collections;
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>
/// Streams a scene in when the player comes near: it measures the city (everything drawn under the city's ground
/// plan in the scene with build index 2) and, as soon as the player is within <see cref="triggerDistance"/> of
/// one of its four sides, loads scene <see cref="sceneIndex"/> additively, <see cref="loadDelay"/> seconds later.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    public const int CityBuildIndex = 2;

    public int sceneIndex;
    public Transform? player;
    public float triggerDistance = 300f;
    public float loadDelay = 0.1f;

    public bool sceneLoaded { get; private set; }
    public Vector3 centre { get; private set; }
    public Vector3 size { get; private set; }
    public AsyncOperation? loading { get; private set; }

    public override void Start()
    {
        var city = Loaded(CityBuildIndex);
        // The city's ground plan is its root "City"; a scene without one is measured by its first drawn root.
        var root = city?.rootObjects.FirstOrDefault(r => r.name == "City")
            ?? city?.rootObjects.FirstOrDefault(r => r.GetComponentsInChildren<MeshRenderer>(true).Length > 0);
        if (root != null)
        {
            Bounds? box = null;
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
            {
                var b = r.bounds;
                if (box is { } sum) { sum.Encapsulate(b); box = sum; }
                else box = b;
            }
            if (box is { } found)
            {
                centre = found.center;
                size = found.size;
            }
        }
        if (Loaded(sceneIndex) is { } already && already != gameObject.scene)
        {
            SceneManager.UnloadSceneAsync(already);
            sceneLoaded = false;
        }
    }

    static Scene? Loaded(int buildIndex)
    {
        for (int i = 0; i < SceneManager.sceneCount; i++)
            if (SceneManager.GetSceneAt(i) is { isLoaded: true } s && s.buildIndex == buildIndex) return s;
        return null;
    }

    /// <summary>The player's distance to the nearest side of the measured box (across x or z).</summary>
    public float NearestSide(Vector3 p) => MathF.Min(
        MathF.Min(MathF.Abs(centre.X + size.X / 2f - p.X), MathF.Abs(centre.X - size.X / 2f - p.X)),
        MathF.Min(MathF.Abs(centre.Z + size.Z / 2f - p.Z), MathF.Abs(centre.Z - size.Z / 2f - p.Z)));

    public override void Update()
    {
        if (sceneLoaded || player == null) return;
        if (NearestSide(player.position) > triggerDistance) return;
        sceneLoaded = true;
        StartCoroutine(LoadSceneAsync());
    }

    public IEnumerator LoadSceneAsync()
    {
        yield return new WaitForSeconds(loadDelay);
        loading = SceneManager.LoadSceneAsync(sceneIndex, LoadSceneMode.Additive);
        while (!loading.isDone) yield return null;
    }
}
