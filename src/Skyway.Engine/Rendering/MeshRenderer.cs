using System.Numerics;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Rendering;

/// <summary>Keeps the live (enabled, shown) components of one kind, so the host never scans the whole tree.</summary>
internal sealed class LiveSet<T> where T : Component
{
    readonly List<T> items = new();
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<T> Items => items;
    /// <summary>The same list, for loops that must not allocate an enumerator.</summary>
    public List<T> List => items;

    public void Add(T item)
    {
        if (index.ContainsKey(item)) return;
        index[item] = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!index.Remove(item, out int i)) return;
        int last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            index[items[i]] = i;
        }
        items.RemoveAt(last);
    }
}

/// <summary>
/// Draws a mesh with one material per sub-mesh (a car body: slot 0 paint, slot 1 mirrors...). A sub-mesh
/// beyond the list reuses the last material; a renderer with no material draws white.
/// </summary>
public sealed class MeshRenderer : Component
{
    static readonly LiveSet<MeshRenderer> live = new();

    /// <summary>Every enabled renderer on a shown object.</summary>
    public static IReadOnlyList<MeshRenderer> All => live.Items;

    public Mesh? Mesh { get; set; }
    public List<Material> Materials { get; } = new();
    /// <summary>Whether this object puts a blob shadow under itself (see <see cref="BlobShadow"/>); kept for scene data.</summary>
    public bool CastShadows { get; set; } = true;
    /// <summary>Blended materials of higher order draw later, over those of lower order.</summary>
    public int SortingOrder { get; set; }
    /// <summary>
    /// The ground the scene stands on: drawn after the other solid things, which mostly cover it, and kept even
    /// where fog hides everything else, since the sky below the horizon is not the fog's colour.
    /// </summary>
    public bool Backdrop { get; set; }

    /// <summary>The first material; setting it replaces the first slot (or adds it).</summary>
    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            if (value == null) { if (Materials.Count > 0) Materials.RemoveAt(0); return; }
            if (Materials.Count > 0) Materials[0] = value;
            else Materials.Add(value);
        }
    }

    /// <summary>The material that draws sub-mesh <paramref name="subMesh"/>.</summary>
    public Material? MaterialFor(int subMesh) =>
        Materials.Count == 0 ? null : Materials[Math.Min(subMesh, Materials.Count - 1)];

    public MeshRenderer Set(Mesh mesh, params Material[] materials)
    {
        Mesh = mesh;
        Materials.Clear();
        Materials.AddRange(materials);
        return this;
    }

    /// <summary>The mesh's box in world space this frame.</summary>
    public Bounds WorldBounds => Mesh == null ? Bounds.Empty : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected internal override void OnEnable() => live.Add(this);
    protected internal override void OnDisable() => live.Remove(this);
    protected internal override void OnDestroy() => live.Remove(this);
}

/// <summary>A soft dark patch on the ground under a car; the vehicle sets where the ground is from its wheel rays.</summary>
public sealed class BlobShadow : Component
{
    static readonly LiveSet<BlobShadow> live = new();
    public static IReadOnlyList<BlobShadow> All => live.Items;

    /// <summary>Width (across the object) and length (along its forward), metres.</summary>
    public Vector2 Size { get; set; } = new(2.4f, 4.8f);
    public float Opacity { get; set; } = 0.45f;
    /// <summary>Where the ground is under the object, or null when there is none in reach (nothing is drawn).</summary>
    public Vector3? GroundPoint { get; set; }
    public Vector3 GroundNormal { get; set; } = Vector3.UnitY;
    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight { get; set; } = 8;

    /// <summary>How dark the shadow is now, from the object's height over the ground.</summary>
    public float CurrentOpacity
    {
        get
        {
            if (GroundPoint is not { } g) return 0;
            float h = Vector3.Dot(Transform.Position - g, Vector3.Normalize(GroundNormal));
            return Opacity * Math.Clamp(1 - MathF.Max(0, h) / MathF.Max(0.01f, FadeHeight), 0, 1);
        }
    }

    protected internal override void OnEnable() => live.Add(this);
    protected internal override void OnDisable() => live.Remove(this);
    protected internal override void OnDestroy() => live.Remove(this);
}
