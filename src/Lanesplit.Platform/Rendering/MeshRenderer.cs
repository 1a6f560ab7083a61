namespace Lanesplit.Platform;

/// <summary>
/// Draws a mesh with materials (one per sub-mesh) at its object's transform, on its object's layer.
/// </summary>
public sealed class MeshRenderer : Component
{
    RenderWorld? _world;
    Material[] _materials = Array.Empty<Material>();
    bool _ownsMaterial;

    public bool enabled = true;
    public Mesh? mesh;

    /// <summary>When false the renderer is skipped by the fog (sky domes, far backdrops).</summary>
    public bool receiveFog = true;

    public MeshRenderer() { }

    /// <summary>The first material, shared with every renderer that uses it.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            _ownsMaterial = false;
            if (value == null) { _materials = Array.Empty<Material>(); return; }
            if (_materials.Length == 0) _materials = new[] { value };
            else { _materials = (Material[])_materials.Clone(); _materials[0] = value; }
        }
    }

    /// <summary>
    /// This renderer's own first material: on first use a private copy of the shared one is made, so a
    /// change here (a blinking lamp, a damaged car) touches this object only.
    /// </summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                var copy = sharedMaterial != null ? new Material(sharedMaterial) { name = sharedMaterial.name + " (Instance)" } : new Material();
                sharedMaterial = copy;
                _ownsMaterial = true;
            }
            return _materials[0];
        }
        set
        {
            sharedMaterial = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>One material per sub-mesh (the last one serves any further sub-meshes).</summary>
    public Material[] sharedMaterials
    {
        get => (Material[])_materials.Clone();
        set { _materials = value == null ? Array.Empty<Material>() : (Material[])value.Clone(); _ownsMaterial = false; }
    }

    public Material[] materials { get => sharedMaterials; set => sharedMaterials = value; }

    /// <summary>The material the host uses for sub-mesh <paramref name="subMesh"/>, or null.</summary>
    public Material? MaterialFor(int subMesh) =>
        _materials.Length == 0 ? null : _materials[Math.Min(subMesh, _materials.Length - 1)];

    /// <summary>Drawn this frame: enabled, on an active object, with a mesh.</summary>
    public bool isVisibleCandidate => enabled && mesh != null && IsAttached && !destroyed && gameObject.activeInHierarchy;

    /// <summary>The mesh's box in world space.</summary>
    public Bounds bounds => mesh == null ? new Bounds(transform.position, System.Numerics.Vector3.Zero) : mesh.bounds.Transformed(transform.localToWorldMatrix);

    internal override void OnAttachedInternal()
    {
        _world = RenderWorld.Current;
        _world.Renderers.Add(this);
    }

    internal override void OnDetachedInternal()
    {
        if (_world != null) RenderWorld.Remove(_world.Renderers, this);
        _world = null;
    }

    protected internal override void OnCloned(Component original)
    {
        // A copy starts on the same materials; its own instance is made when it first asks for one.
        _ownsMaterial = false;
        _materials = (Material[])_materials.Clone();
    }
}
