using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Merges the renderers under its object that are marked <see cref="MeshRenderer.IsStatic"/> (opaque,
/// lit, untinted, casting shadows) into one mesh in the object's own space, drawn by one renderer on
/// a child: a road piece with its buildings costs one draw. A host that draws builds it before its
/// first draw (a host that draws nothing never pays for it). The merged renderers stay (their bounds
/// and visibility still answer) but hosts draw them only through the batch. The batch moves with its
/// object, so a piece moved on for reuse keeps it; it goes when the object goes. Parts must keep
/// their place, mesh and tint under the object for as long as it lives.
/// </summary>
public sealed class StaticBatch : Component
{
    private readonly List<MeshRenderer> _found = new();
    private readonly List<MeshRenderer> _parts = new();

    /// <summary>The renderer of the merged mesh, once built (none when fewer than two parts qualified).</summary>
    public MeshRenderer? Merged { get; private set; }

    /// <summary>Renderers drawn through the batch.</summary>
    public int PartCount => _parts.Count;

    /// <summary>Whether <see cref="Build"/> has run (whether or not it found enough to merge).</summary>
    public bool IsBuilt { get; private set; }

    protected internal override void OnEnable() => World.Rendering.AddBatch(this);
    protected internal override void OnDisable() => World.Rendering.RemoveBatch(this);

    // Kept through a scene load: its parts may change, so it merges again before its next draw (the
    // merged mesh's holder is a child the template's keep takes away with the drawn part).
    internal override void ResetAsBuilt(Component recipe)
    {
        IsBuilt = false;
        Merged = null;
        _parts.Clear();
        _found.Clear();
    }

    /// <summary>Merges the parts now; later calls do nothing. Call between frames, not while drawing.</summary>
    public void Build()
    {
        if (IsBuilt) return;
        IsBuilt = true;
        _found.Clear();
        SceneObject.GetComponentsInChildren(_found);
        _parts.Clear();
        for (int i = 0; i < _found.Count; i++)
        {
            var r = _found[i];
            if (!r.IsStatic || r.Mesh == null || r.Unlit || r.IsBlobShadow || !r.CastsShadow || r.Tint != Color.White || r.IsBatched) continue;
            _parts.Add(r);
        }
        _found.Clear();
        if (_parts.Count < 2)
        {
            _parts.Clear();
            return;
        }

        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        var merged = Merge(toLocal, distant: false);
        // Parts with a distant stand-in give the batch one too: the others take their full mesh into it.
        float from = float.MaxValue;
        for (int p = 0; p < _parts.Count; p++)
            if (_parts[p].Mesh!.Distant != null) from = MathF.Min(from, _parts[p].Mesh!.DistantFrom);
        if (from < float.MaxValue) merged.WithDistant(Merge(toLocal, distant: true), from);
        for (int p = 0; p < _parts.Count; p++) _parts[p].IsBatched = true;

        var holder = World.CreateObject(SceneObject.Name + " static batch", Transform);
        Merged = holder.AddComponent<MeshRenderer>();
        Merged.Mesh = merged;
    }

    private Mesh Merge(in Matrix4x4 toLocal, bool distant)
    {
        int vertices = 0, indices = 0;
        for (int p = 0; p < _parts.Count; p++)
        {
            var mesh = PartMesh(_parts[p], distant);
            vertices += mesh.Positions.Length;
            indices += mesh.Indices.Length;
        }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var col = new Color[vertices];
        var idx = new int[indices];
        int v = 0, k = 0;
        for (int p = 0; p < _parts.Count; p++)
        {
            var r = _parts[p];
            var mesh = PartMesh(r, distant);
            Matrix4x4 m = r.Transform.LocalToWorld * toLocal;
            // Normals go through the inverse-transpose, so scaled parts keep faces lit the right way.
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var mp = mesh.Positions;
            var mn = mesh.Normals;
            var mc = mesh.Colors;
            var mi = mesh.Indices;
            for (int i = 0; i < mi.Length; i++) idx[k++] = mi[i] + v;
            for (int i = 0; i < mp.Length; i++)
            {
                pos[v + i] = Vector3.Transform(mp[i], m);
                nrm[v + i] = i < mn.Length ? SafeNormal(Vector3.TransformNormal(mn[i], normalMatrix)) : Vector3.UnitY;
                col[v + i] = i < mc.Length ? mc[i] : Color.White;
            }
            v += mp.Length;
        }
        return new Mesh(SceneObject.Name + (distant ? " static batch (distant)" : " static batch"), pos, nrm, col, idx);
    }

    private static Mesh PartMesh(MeshRenderer r, bool distant) => distant ? r.Mesh!.Distant ?? r.Mesh! : r.Mesh!;

    private static Vector3 SafeNormal(Vector3 n)
    {
        float len = n.Length();
        return len > 1e-6f ? n / len : Vector3.UnitY;
    }
}
