namespace Lanesplit.Platform;

/// <summary>
/// Fades, disables or makes click-through a whole panel at once: <see cref="alpha"/> multiplies the drawing of
/// everything below it, <see cref="interactable"/> false makes its buttons inert (they still cover what is
/// behind), <see cref="blocksRaycasts"/> false lets the pointer pass through it.
/// </summary>
public sealed class CanvasGroup : Behaviour, IAnimatedProperties
{
    float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = float.IsNaN(value) ? 0f : GameMath.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups;

    public bool TryGetAnimatedFloat(string property, out float value)
    {
        value = _alpha;
        return property == "alpha";
    }

    public void SetAnimatedFloat(string property, float value)
    {
        if (property == "alpha") alpha = value;
    }
}
