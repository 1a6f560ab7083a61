using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

// The "crashed" overlay of the level component, shown by the race manager at a crash: a random crack picture,
// nudged to a random place and turned a little each time, so two crashes never look alike.
public partial class VelocityManager
{
    public void Set_Crashed_Screen(bool show)
    {
        if (!CrashedScreen_OBJ) return;
        if (show)
        {
            if (crashedScreensImages.Count > 0)
            {
                int pick = ShowRandom.Range(0, crashedScreensImages.Count);
                for (int i = 0; i < crashedScreensImages.Count; i++)
                    if (crashedScreensImages[i]) crashedScreensImages[i].SetActive(i == pick);
            }
            Crashed_Screen_Random_Position();
        }
        CrashedScreen_OBJ!.SetActive(show);
    }

    readonly Dictionary<GameObject, System.Numerics.Vector2> _crackRest = new();

    /// <summary>Moves the overlay's pictures by up to a third of their size from where the scene put them and turns them by up to 30°.</summary>
    public void Crashed_Screen_Random_Position()
    {
        foreach (var image in crashedScreensImages)
        {
            var r = image ? image.GetComponent<RectTransform>() : null;
            if (r == null) continue;
            if (!_crackRest.TryGetValue(image, out var rest)) _crackRest[image] = rest = r.anchoredPosition;
            float w = r.sizeDelta.X, h = r.sizeDelta.Y;
            r.anchoredPosition = rest + new System.Numerics.Vector2(ShowRandom.Range(-w / 3f, w / 3f), ShowRandom.Range(-h / 3f, h / 3f));
            SetRotationRandom(image, ShowRandom.Range(-30f, 30f));
        }
    }

    /// <summary>Sets one inset of a display rectangle; right and top are distances from the far edge.</summary>
    public void SetLeft(GameObject obj, float value) => Inset(obj, r => r.offsetMin = new System.Numerics.Vector2(value, r.offsetMin.Y));
    public void SetRight(GameObject obj, float value) => Inset(obj, r => r.offsetMax = new System.Numerics.Vector2(-value, r.offsetMax.Y));
    public void SetTop(GameObject obj, float value) => Inset(obj, r => r.offsetMax = new System.Numerics.Vector2(r.offsetMax.X, -value));
    public void SetBottom(GameObject obj, float value) => Inset(obj, r => r.offsetMin = new System.Numerics.Vector2(r.offsetMin.X, value));

    static void Inset(GameObject obj, Action<RectTransform> set)
    {
        var r = obj ? obj.GetComponent<RectTransform>() : null;
        if (r != null) set(r);
    }

    public void SetRotationRandom(GameObject obj, float angle)
    {
        if (!obj) return;
        var e = obj.transform.localEulerAngles;
        obj.transform.localEulerAngles = new System.Numerics.Vector3(e.X, e.Y, e.Z + angle);
    }

    /// <summary>Whether the race manager's ride has reached its results.</summary>
    internal static bool RideAtResults => Manager.Instance.Alive() && Manager.Instance.isPanelResults;
}
