using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// Leaves a ribbon behind its object: it remembers where the object was over the last
/// <see cref="Lifetime"/> seconds (a new point whenever it moved <see cref="MinVertexDistance"/>), and every
/// frame builds a ribbon mesh through those points, wide and opaque at the object, narrowing and fading
/// towards the oldest point. The ribbon lives in world space on an object of its own at the scene root, so
/// it stays where it was drawn when its owner moves on (or is detached and left behind).
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    private readonly List<(Vector3 Position, float Time)> _points = new();
    private readonly Mesh _mesh;
    private GameObject? _ribbon;
    private MeshRenderer? _renderer;
    private Material _material = new("Trail") { Unlit = true, Color = new Color(1f, 1f, 1f, 0.99f) };
    private Camera? _camera;

    public TrailRenderer()
    {
        _mesh = new Mesh("Trail");
    }

    /// <summary>Seconds a point of the trail lives.</summary>
    public float Lifetime { get; set; } = 0.4f;
    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.4f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Off: no new points are added; the trail shrinks away.</summary>
    public bool Emitting { get; set; } = true;
    public TrailAlignment Alignment { get; set; } = TrailAlignment.View;

    /// <summary>The ribbon's material. Keep its colour alpha below 1 so the host blends the fading tail.</summary>
    public Material Material
    {
        get => _material;
        set { _material = value; if (_renderer is not null) _renderer.Material = value; }
    }

    /// <summary>The ribbon as built in the last frame (world coordinates).</summary>
    public Mesh Mesh => _mesh;

    /// <summary>The scene object that draws the ribbon.</summary>
    public GameObject? RibbonObject => _ribbon;

    public int PositionCount => _points.Count;
    public Vector3 GetPosition(int index) => _points[index].Position;

    /// <summary>Forgets every point (after a teleport, so no ribbon stretches across the jump).</summary>
    public void Clear()
    {
        _points.Clear();
        SetEmpty();
    }

    protected override void Awake()
    {
        _ribbon = new GameObject(Name + " Ribbon");
        _renderer = _ribbon.AddComponent<MeshRenderer>();
        _renderer.Mesh = _mesh;
        _renderer.Material = _material;
    }

    protected override void OnEnable()
    {
        _ribbon?.SetActive(true);
    }

    protected override void OnDisable()
    {
        Clear();
        if (IsLive(_ribbon)) _ribbon!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (IsLive(_ribbon)) Destroy(_ribbon);
    }

    protected override void LateUpdate()
    {
        float now = Time.TimeSinceStart;
        var here = Transform.Position;
        while (_points.Count > 0 && now - _points[0].Time > Lifetime) _points.RemoveAt(0);
        if (Emitting && (_points.Count == 0 || Vector3.DistanceSquared(_points[^1].Position, here) >= MinVertexDistance * MinVertexDistance))
            _points.Add((here, now));
        Rebuild(now, Emitting ? here : null);
    }

    private void Rebuild(float now, Vector3? head)
    {
        int stored = _points.Count;
        bool withHead = head is { } h && (stored == 0 || Vector3.DistanceSquared(_points[^1].Position, h) > 1e-8f);
        int n = stored + (withHead ? 1 : 0);
        if (n < 2 || Lifetime <= 0f) { SetEmpty(); return; }

        Vector3 Point(int i) => i < stored ? _points[i].Position : head!.Value;
        float Age(int i) => i < stored ? now - _points[i].Time : 0f;

        var eye = Alignment == TrailAlignment.View ? ViewPosition() : null;
        var arrays = ArraysFor(n);
        var vertices = arrays.Vertices;
        var colors = arrays.Colors;
        var uvs = arrays.UVs;
        var side = Vector3.UnitZ;
        for (int i = 0; i < n; i++)
        {
            var p = Point(i);
            var tangent = Point(Math.Min(i + 1, n - 1)) - Point(Math.Max(i - 1, 0));
            var facing = eye is { } e ? e - p : Vector3.UnitY;
            var s = Vector3.Cross(tangent, facing);
            if (s.LengthSquared() > 1e-12f) side = Vector3.Normalize(s);
            // The head is the newest point: full width there, the end width at the oldest.
            float u = Math.Clamp(Age(i) / Lifetime, 0f, 1f);
            float half = MathEx.Lerp(StartWidth, EndWidth, u) * 0.5f;
            var c = Color.Lerp(StartColor, EndColor, u);
            vertices[2 * i] = p - side * half;
            vertices[2 * i + 1] = p + side * half;
            colors[2 * i] = colors[2 * i + 1] = c;
            uvs[2 * i] = new Vector2(1f - u, 0f);
            uvs[2 * i + 1] = new Vector2(1f - u, 1f);
        }

        var triangles = arrays.Triangles;
        _mesh.Vertices = vertices;
        _mesh.Colors = colors;
        _mesh.UVs = uvs;
        _mesh.Normals = Array.Empty<Vector3>();
        _mesh.Triangles = triangles;
        _mesh.MarkChanged();
    }

    private sealed class RibbonArrays
    {
        public RibbonArrays(int n)
        {
            Vertices = new Vector3[n * 2];
            Colors = new Color[n * 2];
            UVs = new Vector2[n * 2];
            // Both windings: the ribbon twists as the owner turns and must show from either side.
            Triangles = new int[(n - 1) * 12];
            for (int i = 0, t = 0; i < n - 1; i++)
            {
                int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
                Triangles[t++] = a; Triangles[t++] = b; Triangles[t++] = c;
                Triangles[t++] = b; Triangles[t++] = d; Triangles[t++] = c;
                Triangles[t++] = a; Triangles[t++] = c; Triangles[t++] = b;
                Triangles[t++] = b; Triangles[t++] = c; Triangles[t++] = d;
            }
        }

        public readonly Vector3[] Vertices;
        public readonly Color[] Colors;
        public readonly Vector2[] UVs;
        public readonly int[] Triangles;
    }

    // The ribbon is rebuilt every frame with a point count that only wavers between a few values, so the
    // arrays of each count are kept and written over (the mesh is marked changed) instead of made anew.
    private const int KeptRibbonSizes = 8;
    private readonly Dictionary<int, RibbonArrays> _ribbons = new();

    private RibbonArrays ArraysFor(int n)
    {
        if (_ribbons.TryGetValue(n, out var arrays)) return arrays;
        if (_ribbons.Count >= KeptRibbonSizes) _ribbons.Clear();
        return _ribbons[n] = new RibbonArrays(n);
    }

    private void SetEmpty()
    {
        if (_mesh.Vertices.Length == 0) return;
        _mesh.Vertices = Array.Empty<Vector3>();
        _mesh.Colors = Array.Empty<Color>();
        _mesh.UVs = Array.Empty<Vector2>();
        _mesh.Triangles = Array.Empty<int>();
        _mesh.MarkChanged();
    }

    private Vector3? ViewPosition()
    {
        if (!IsLive(_camera) || !_camera!.Enabled) _camera = Camera.Main;
        return _camera?.Transform.Position;
    }
}
