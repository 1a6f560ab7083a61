/*
 * Alternates two lamps found by name under the component's own transform; the sealed subclasses
 * supply only the names. Start flips the right lamp once, so lamps that begin in the same state
 * end up opposite, and Update then flips both together, which keeps them opposite.
 */
#pragma warning disable CS8981
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>Two lamps that blink in turn every quarter second (fire trucks, road works, rail crossings).</summary>
public abstract class WigWagBlinker : Behaviour
{
    protected abstract string LeftName { get; }
    protected abstract string RightName { get; }

    public GameObject? left, right;
    float _timer;

    public override void Start()
    {
        left = transform.FindDeep(LeftName)?.gameObject;
        right = transform.FindDeep(RightName)?.gameObject;
        Toggle(right);
        _timer = 0f;
    }

    public override void Update()
    {
        _timer += Time.deltaTime;
        // Subtracting the interval keeps the remainder, so the rhythm doesn't drift with frame
        // length: a 0.6 s frame flips twice and carries 0.1 s over.
        while (_timer >= 0.25f)
        {
            _timer -= 0.25f;
            Toggle(left);
            Toggle(right);
        }
    }

    /// <summary>
    /// A lamp that wasn't found is skipped, and the other still blinks.
    /// </summary>
    static void Toggle(GameObject? go)
    {
        if (go != null) go.SetActive(!go.activeSelf);
    }
}

public sealed class blinkFiretruck : WigWagBlinker
{
    protected override string LeftName => "flare_firetruck_red";
    protected override string RightName => "flare_firetruck_red_right";
}

public sealed class blinkRoadLights : WigWagBlinker
{
    protected override string LeftName => "flare_image_left_road";
    protected override string RightName => "flare_image_right_road";
}

public sealed class blinkTrainCrossroads : WigWagBlinker
{
    protected override string LeftName => "flare_image_red_blink";
    protected override string RightName => "flare_image_red_blink_right";
}
