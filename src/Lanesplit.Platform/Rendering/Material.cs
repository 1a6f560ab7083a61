namespace Lanesplit.Platform;

/// <summary>
/// How a surface is lit and drawn. "Lit" (the default) takes sun, ambient, fog and the nearby lights;
/// "Unlit" shows its colour as it is (glows, flares, light rays). Only the name matters to the host.
/// </summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    public string name { get; }

    Shader(string name) => this.name = name;

    public static readonly Shader Lit = Find("Lit");
    public static readonly Shader Unlit = Find("Unlit");

    /// <summary>The shader of that name (made on first use, so scene code can name its own variants).</summary>
    public static Shader Find(string name)
    {
        lock (Known)
        {
            if (!Known.TryGetValue(name, out var s)) Known[name] = s = new Shader(name);
            return s;
        }
    }

    public bool IsUnlit => name.Contains("Unlit", StringComparison.OrdinalIgnoreCase);

    public override string ToString() => name;
}

/// <summary>
/// A surface's look: base colour ("_Color"), emission ("_EmissionColor", light the surface gives off by
/// itself — tail lights, glows), and named float properties such as "_Glossiness". One material is shared by
/// every renderer that uses it, so changing it changes all of them.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public string name;
    public Shader shader;

    public Material(string name = "Material", Shader? shader = null)
    {
        this.name = name;
        this.shader = shader ?? Shader.Lit;
        _colors["_Color"] = Color.white;
    }

    public Material(Color color, string name = "Material") : this(name) => this.color = color;

    /// <summary>A copy with the same shader, colours, properties and keywords.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        shader = source.shader;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var k in source._keywords) _keywords.Add(k);
        renderQueue = source.renderQueue;
    }

    /// <summary>Transparent materials (alpha below 1, or a queue of 3000 and up) are drawn after opaque ones, far to near.</summary>
    public int renderQueue = 2000;

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    /// <summary>Self-lit colour added after lighting (black = none).</summary>
    public Color emissionColor { get => GetColor("_EmissionColor"); set => SetColor("_EmissionColor", value); }

    public bool IsTransparent => renderQueue >= 3000 || color.a < 0.999f;

    /// <summary>
    /// Keyword of a blob shadow's material (a dark patch under a vehicle): the host leaves such patches out
    /// where it draws the sun's real shadows.
    /// </summary>
    public const string BlobShadowKeyword = "BLOB_SHADOW";

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetColor(string property, Color value) => _colors[property] = value;

    /// <summary>The colour property, black when unset ("_Color" starts white).</summary>
    public Color GetColor(string property) => _colors.TryGetValue(property, out var v) ? v : Color.black;

    public void SetInt(string property, int value) => _floats[property] = value;
    public int GetInt(string property) => (int)GetFloat(property);

    public bool HasProperty(string property) => _floats.ContainsKey(property) || _colors.ContainsKey(property);

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public override string ToString() => $"Material '{name}' ({shader.name})";
}
