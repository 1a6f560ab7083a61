using System.Diagnostics.CodeAnalysis;

namespace Lanesplit.Platform;

/// <summary>
/// Whether a component reference still points at a live component: not null and not destroyed. The compiler
/// learns from <see cref="Alive{T}"/> that the reference is not null, so no <c>x!</c> is needed after it.
/// </summary>
public static class Liveness
{
    /// <summary>True when <paramref name="c"/> is set and not destroyed.</summary>
    public static bool Alive<T>([NotNullWhen(true)] this T? c) where T : Component => c != null && !c.destroyed;

    /// <summary><paramref name="c"/> while it is alive, else null (for <c>x.Live()?.Call()</c>).</summary>
    public static T? Live<T>(this T? c) where T : Component => c != null && !c.destroyed ? c : null;

    /// <summary>True when <paramref name="o"/> is set and not destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this GameObject? o) => o != null && !o.destroyed;

    /// <summary><paramref name="o"/> while it is alive, else null.</summary>
    public static GameObject? Live(this GameObject? o) => o != null && !o.destroyed ? o : null;
}
