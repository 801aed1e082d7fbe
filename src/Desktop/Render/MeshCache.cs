using Raylib_cs;
using EngineMesh = GetawayGrid.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace GetawayGrid.Desktop.Render;

/// <summary>
/// What drawing an uploaded mesh needs: its vertex array, how many elements to draw, and whether any
/// vertex is see-through (such a mesh is blended after the opaque ones, whatever its tint).
/// </summary>
internal readonly record struct GpuMesh(uint VertexArray, int ElementCount, bool Indexed, bool Translucent);

/// <summary>
/// GPU copies of engine meshes, uploaded once each (by mesh id). Meshes the game has let go of are
/// released in a periodic sweep, so generated meshes do not pile up on the GPU.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int SweepEveryFrames = 600;

    private sealed class Entry
    {
        public RlMesh Gpu;
        public GpuMesh Draw;
        public WeakReference<EngineMesh> Source = null!;
        public bool Empty;
    }

    // Room for every mesh a level shows at once and more: the first sight of a mesh mid-run (a
    // wreck, a new road piece's batch) allocates nothing.
    private const int Room = 512;

    private readonly Dictionary<int, Entry> _entries = new(Room);
    private readonly List<int> _dead = new(Room);
    // Entries of released meshes, reused for new ones so that steady mesh turnover allocates nothing;
    // stocked up front.
    private readonly Stack<Entry> _spare = new(Room);
    private int _framesToSweep = SweepEveryFrames;

    public MeshCache()
    {
        for (int i = 0; i < Room; i++) _spare.Push(new Entry { Source = new WeakReference<EngineMesh>(null!) });
    }

    public int Count => _entries.Count;

    /// <summary>The uploaded mesh, or false for a mesh with nothing to draw.</summary>
    public bool TryGet(EngineMesh mesh, out GpuMesh gpu)
    {
        if (!_entries.TryGetValue(mesh.Id, out var e))
        {
            e = Upload(mesh, _spare.TryPop(out var spare) ? spare : null);
            _entries.Add(mesh.Id, e);
        }
        gpu = e.Draw;
        return !e.Empty;
    }

    public void EndFrame()
    {
        if (--_framesToSweep > 0) return;
        _framesToSweep = SweepEveryFrames;
        _dead.Clear();
        foreach (var (id, e) in _entries)
            if (!e.Source.TryGetTarget(out _)) _dead.Add(id);
        for (int i = 0; i < _dead.Count; i++)
        {
            var e = _entries[_dead[i]];
            if (!e.Empty) Raylib.UnloadMesh(e.Gpu);
            _entries.Remove(_dead[i]);
            e.Gpu = default;
            _spare.Push(e);
        }
    }

    private static Entry Upload(EngineMesh mesh, Entry? reuse)
    {
        var e = reuse ?? new Entry { Source = new WeakReference<EngineMesh>(mesh) };
        e.Source.SetTarget(mesh);
        e.Empty = false;
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        if (pos.Length == 0 || idx.Length < 3)
        {
            e.Empty = true;
            return e;
        }
        // raylib indexes with 16 bits; bigger meshes go up as plain triangle lists.
        bool indexed = pos.Length <= ushort.MaxValue;
        int vertexCount = indexed ? pos.Length : idx.Length - idx.Length % 3;
        var m = new RlMesh
        {
            VertexCount = vertexCount,
            TriangleCount = (indexed ? idx.Length : vertexCount) / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4)),
        };
        bool translucent = false;
        for (int v = 0; v < vertexCount; v++)
        {
            int s = indexed ? v : idx[v];
            var p = pos[s];
            var n = nrm[s];
            var c = col[s];
            m.Vertices[v * 3] = p.X; m.Vertices[v * 3 + 1] = p.Y; m.Vertices[v * 3 + 2] = p.Z;
            m.Normals[v * 3] = n.X; m.Normals[v * 3 + 1] = n.Y; m.Normals[v * 3 + 2] = n.Z;
            m.Colors[v * 4] = RaylibConvert.ToByte(c.R);
            m.Colors[v * 4 + 1] = RaylibConvert.ToByte(c.G);
            m.Colors[v * 4 + 2] = RaylibConvert.ToByte(c.B);
            m.Colors[v * 4 + 3] = RaylibConvert.ToByte(c.A);
            translucent |= m.Colors[v * 4 + 3] < 255;
        }
        if (indexed)
        {
            int count = idx.Length - idx.Length % 3;
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
            for (int i = 0; i < count; i++) m.Indices[i] = (ushort)idx[i];
            m.TriangleCount = count / 3;
        }
        Raylib.UploadMesh(ref m, false);
        // The GPU has its copy; drop the CPU arrays (UnloadMesh frees only what is still set).
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        if (m.Indices != null) { Raylib.MemFree(m.Indices); m.Indices = null; }
        e.Gpu = m;
        e.Draw = new GpuMesh(m.VaoId, indexed ? m.TriangleCount * 3 : m.VertexCount, indexed, translucent);
        e.Empty = m.VaoId == 0;
        return e;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (!e.Empty) Raylib.UnloadMesh(e.Gpu);
        _entries.Clear();
    }
}
