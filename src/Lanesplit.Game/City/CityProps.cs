using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.City;

/// <summary>How the props recognise the bike and number themselves by name.</summary>
static class CityProps
{
    /// <summary>The bike, or any part of it: the object or the body it belongs to is tagged "bike".</summary>
    public static bool IsBike(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Bike)) return true;
        var body = other.attachedRigidbody;
        return body != null && body.gameObject.CompareTag(Tags.Bike);
    }

    /// <summary>
    /// The number of a prop from its object name: the plain name is 1, the name followed by 2 … <paramref name="max"/>
    /// is that number; anything else is 0 (not reported).
    /// </summary>
    public static int Number(string objectName, string baseName, int max)
    {
        if (objectName == baseName) return 1;
        if (!objectName.StartsWith(baseName, StringComparison.Ordinal)) return 0;
        var rest = objectName.AsSpan(baseName.Length);
        if (rest.Length != 1 || rest[0] < '2' || rest[0] > '9') return 0;
        int n = rest[0] - '0';
        return n <= max ? n : 0;
    }
}
