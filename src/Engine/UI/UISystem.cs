using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>A control under a screen point: its graphic and object (with tag and layer).</summary>
public readonly struct UIHit
{
    internal UIHit(Graphic graphic, int depth)
    {
        Graphic = graphic;
        Depth = depth;
    }

    public Graphic Graphic { get; }
    public SceneObject SceneObject => Graphic.SceneObject;
    public string Tag => Graphic.SceneObject.Tag;
    public int Layer => Graphic.SceneObject.Layer;
    /// <summary>Position in the draw order; higher is drawn later (nearer the top).</summary>
    public int Depth { get; }
}

/// <summary>
/// On-screen controls: layout of every canvas, draw order, hit tests at a screen point and routing of
/// pointer presses to the controls under them. Screen points the game passes in are pixels from the
/// bottom-left corner, y up; layout and drawing work in pixels from the top-left, y down.
/// </summary>
public sealed class UISystem
{
    /// <summary>The layer controls are put on.</summary>
    public const int Layer = 5;

    /// <summary>Layout reference size; the canvas scales from it to the window.</summary>
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    private const int MousePointer = -1;

    private readonly World _world;
    // Sized for a level's screens (HUD, dial, panels), so a panel shown for the first time far into a
    // run, the WRECKED panel at a wreck, is laid out and drawn without growing anything.
    private const int ExpectedRects = 512;
    private readonly List<UIRect> _rects = new(ExpectedRects);
    private readonly List<Selectable> _selectables = new(64);
    private readonly List<UIRect> _roots = new(32);
    private readonly List<Bucket> _buckets = new(32);
    private readonly List<Bucket> _bucketOrder = new(32);
    private int _bucketsUsed;
    private readonly List<Graphic> _drawOrder = new(ExpectedRects);
    private readonly List<TextLabel> _labels = new(128);
    private readonly List<UIHit> _hits = new(32);
    private readonly PointerState[] _pointers = new PointerState[16];
    private readonly UIMeshBuilder _mesh = new();
    private Dropdown? _openDropdown;

    private sealed class Bucket
    {
        public int SortOrder;
        public int Index;
        public readonly List<Graphic> Items = new(256);
    }

    private struct PointerState
    {
        public bool Active;
        public int Id;
        public Selectable? Pressed;
    }

    internal UISystem(World world)
    {
        _world = world;
        // A bucket per canvas drawing order; a level's HUD, dial and panels use a handful.
        for (int i = 0; i < 8; i++) _buckets.Add(new Bucket());
    }

    /// <summary>Counts layout passes; a rect laid out in the latest pass carries its number.</summary>
    public int LayoutPassCount { get; private set; }

    /// <summary>Graphics in draw order (first drawn first) from the latest layout.</summary>
    public IReadOnlyList<Graphic> DrawOrder => _drawOrder;

    /// <summary>The text labels among <see cref="DrawOrder"/>, in the same order.</summary>
    public IReadOnlyList<TextLabel> Labels => _labels;

    /// <summary>Triangles and texts to draw, from <see cref="BuildDrawList"/>.</summary>
    public UIDrawList DrawList => _mesh.List;

    /// <summary>The dropdown whose option list is open, if any.</summary>
    public Dropdown? OpenDropdown => _openDropdown;

    internal void AddRect(UIRect r) => _rects.Add(r);
    internal void RemoveRect(UIRect r) => _rects.Remove(r);
    internal void AddSelectable(Selectable s) => _selectables.Add(s);

    internal void RemoveSelectable(Selectable s)
    {
        _selectables.Remove(s);
        ForgetPresses(s);
    }

    internal void ForgetPresses(Selectable s)
    {
        for (int i = 0; i < _pointers.Length; i++)
            if (_pointers[i].Pressed == s) _pointers[i].Pressed = null;
    }

    internal void DropdownOpened(Dropdown d)
    {
        if (_openDropdown != null && _openDropdown != d && _openDropdown.IsExpanded) _openDropdown.Hide();
        _openDropdown = d;
    }

    internal void DropdownClosed(Dropdown d)
    {
        if (_openDropdown == d) _openDropdown = null;
    }

    // ---- scaling ------------------------------------------------------------------------

    /// <summary>Screen pixels per canvas unit: a blend (in log scale) of width and height ratios.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight, Vector2 reference, float match)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screenWidth / reference.X);
        float lh = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, MathUtil.LerpUnclamped(lw, lh, MathUtil.Clamp01(match)));
    }

    // The last scale worked out and what it was worked out from: every canvas asks each pass, nearly
    // always with the same window and reference.
    private (int W, int H, Vector2 Reference, float Match, float Scale) _lastScale = (-1, -1, default, 0f, 1f);

    private float LastScaleFor(int screenWidth, int screenHeight, Vector2 reference, float match)
    {
        var last = _lastScale;
        if (last.W == screenWidth && last.H == screenHeight && last.Reference == reference && last.Match.Equals(match)) return last.Scale;
        float scale = ScaleFor(screenWidth, screenHeight, reference, match);
        _lastScale = (screenWidth, screenHeight, reference, match, scale);
        return scale;
    }

    /// <summary>The turn about the z axis in degrees, counterclockwise on screen positive.</summary>
    public static float RollDegrees(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * MathUtil.Rad2Deg;

    /// <summary>A screen point in the game's convention (bottom-left, y up) as pixels from the top-left, y down.</summary>
    public Vector2 ToTopLeft(Vector2 screenPoint) => new(screenPoint.X, _world.Input.ScreenHeight - screenPoint.Y);

    // ---- layout -------------------------------------------------------------------------

    /// <summary>Lays out every shown control for the current window size and rebuilds the draw order.</summary>
    public void UpdateLayout()
    {
        LayoutPassCount++;
        int pass = LayoutPassCount;
        _drawOrder.Clear();
        _labels.Clear();
        _bucketsUsed = 0;
        _bucketOrder.Clear();

        // Roots: shown rects with no rect above them, in creation order.
        _roots.Clear();
        for (int i = 0; i < _rects.Count; i++)
        {
            var r = _rects[i];
            if (r.IsDestroyed || !IsRoot(r)) continue;
            int j = _roots.Count;
            _roots.Add(r);
            while (j > 0 && _roots[j - 1].Sequence > r.Sequence) { _roots[j] = _roots[j - 1]; j--; }
            _roots[j] = r;
        }

        int sw = Math.Max(1, _world.Input.ScreenWidth), sh = Math.Max(1, _world.Input.ScreenHeight);
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            int start = NodesOf(root);
            var canvas = _nodes[start].Canvas;
            Vector2 reference = canvas?.ReferenceResolution ?? new Vector2(ReferenceWidth, ReferenceHeight);
            float match = canvas?.MatchWidthOrHeight ?? 0.5f;
            float scale = LastScaleFor(sw, sh, reference, match);
            if (canvas != null) canvas.ScaleFactor = scale;
            var bucket = NextBucket(canvas?.SortOrder ?? 0);

            if (canvas != null && canvas.Mode == CanvasMode.WorldPoint)
            {
                var cam = _world.Rendering.MainCamera;
                Vector3 sp = cam != null ? cam.WorldToScreenPoint(root.Transform.Position + canvas.WorldOffset) : default;
                canvas.IsOnScreen = cam != null && sp.Z > cam.Near;
                if (!canvas.IsOnScreen) continue;
                var at = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(sp.X, sh - sp.Y);
                Walk(start, at, Vector2.Zero, Vector2.Zero, scale, bucket, pass, true);
            }
            else if (canvas != null)
            {
                // A screen canvas is the whole window, whatever its own rect says.
                root.ToScreen = Matrix3x2.CreateScale(scale);
                root.RectMin = Vector2.Zero;
                root.RectSize = new Vector2(sw / scale, sh / scale);
                root.CanvasScale = scale;
                root.LayoutPass = pass;
                AddGraphics(start, bucket);
                WalkChildren(start, root.ToScreen, root.RectMin, root.RectSize, scale, bucket, pass);
            }
            else
            {
                Walk(start, Matrix3x2.CreateScale(scale), Vector2.Zero, new Vector2(sw / scale, sh / scale), scale, bucket, pass, true);
            }
        }

        // Buckets draw by sort order, ties in the order they were met.
        for (int i = 0; i < _bucketsUsed; i++)
        {
            var b = _buckets[i];
            int j = _bucketOrder.Count;
            _bucketOrder.Add(b);
            while (j > 0 && _bucketOrder[j - 1].SortOrder > b.SortOrder) { _bucketOrder[j] = _bucketOrder[j - 1]; j--; }
            _bucketOrder[j] = b;
        }
        for (int i = 0; i < _bucketOrder.Count; i++)
        {
            var items = _bucketOrder[i].Items;
            for (int k = 0; k < items.Count; k++)
            {
                _drawOrder.Add(items[k]);
                if (items[k] is TextLabel l) _labels.Add(l);
            }
        }
    }

    private bool IsRoot(UIRect r)
    {
        // Asked for every rect in every pass; the answer changes only with the hierarchy.
        int version = _world.StructureVersion;
        if (r.RootCheckedAt == version) return r.IsRootCached;
        bool root = true;
        for (var p = r.Transform.Parent; p != null && root; p = p.Parent)
            if (p.Owner.GetComponent<UIRect>() != null) root = false;
        r.IsRootCached = root;
        r.RootCheckedAt = version;
        return root;
    }

    private Bucket NextBucket(int sortOrder)
    {
        if (_bucketsUsed == _buckets.Count) _buckets.Add(new Bucket());
        var b = _buckets[_bucketsUsed];
        b.SortOrder = sortOrder;
        b.Index = _bucketsUsed++;
        b.Items.Clear();
        return b;
    }

    // ---- the hierarchy under each root, kept between passes --------------------------------

    /// <summary>An object under a root, in walk order (depth first, children in order).</summary>
    private struct Node
    {
        public Transform T;
        public SceneObject Obj;
        /// <summary>The object's rect and canvas, if any.</summary>
        public UIRect? Rect;
        public Canvas? Canvas;
        /// <summary>Its graphics, in component order, as a range of <see cref="_nodeGraphics"/>.</summary>
        public int GraphicsStart, GraphicsCount;
        /// <summary>One past the last node of its subtree.</summary>
        public int End;
    }

    // Every pass walks the same hierarchy, which changes in a few frames of a run: the walk order and
    // each object's rect, canvas and graphics are read off it once per structure version. What can
    // change without one (shown, enabled, sorting) is still read in each pass.
    private Node[] _nodes = new Node[ExpectedRects];
    private int _nodeCount;
    private readonly List<Graphic> _nodeGraphics = new(ExpectedRects);
    private int _nodesVersion = -1;

    /// <summary>Where the root's nodes start, listing them first if the hierarchy changed since.</summary>
    private int NodesOf(UIRect root)
    {
        int version = _world.StructureVersion;
        if (_nodesVersion != version)
        {
            Array.Clear(_nodes, 0, _nodeCount);
            _nodeCount = 0;
            _nodeGraphics.Clear();
            _nodesVersion = version;
        }
        if (root.NodesListedAt == version) return root.NodeStart;
        root.NodesListedAt = version;
        root.NodeStart = _nodeCount;
        AddNodes(root.Transform);
        return root.NodeStart;
    }

    private void AddNodes(Transform t)
    {
        var obj = t.Owner;
        if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        int me = _nodeCount++;
        int graphicsStart = _nodeGraphics.Count;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g) _nodeGraphics.Add(g);
        _nodes[me] = new Node
        {
            T = t,
            Obj = obj,
            Rect = obj.GetComponent<UIRect>(),
            Canvas = obj.GetComponent<Canvas>(),
            GraphicsStart = graphicsStart,
            GraphicsCount = _nodeGraphics.Count - graphicsStart,
        };
        var kids = t.ChildList;
        for (int i = 0; i < kids.Count; i++) AddNodes(kids[i]);
        _nodes[me].End = _nodeCount;
    }

    private void Walk(int node, in Matrix3x2 parentToScreen, Vector2 parentMin, Vector2 parentSize, float scale,
        Bucket bucket, int pass, bool isRoot)
    {
        ref readonly Node n = ref _nodes[node];
        var obj = n.Obj;
        var t = n.T;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var rect = n.Rect;
        if (rect == null || !rect.Enabled)
        {
            // A plain object passes its parent's rect on to its children.
            WalkChildren(node, parentToScreen, parentMin, parentSize, scale, bucket, pass);
            return;
        }

        Vector2 amin = parentMin + parentSize * rect.AnchorMin;
        Vector2 amax = parentMin + parentSize * rect.AnchorMax;
        Vector2 size = amax - amin + rect.SizeDelta;
        Vector2 pivotAt = amin + (amax - amin) * rect.Pivot + rect.AnchoredPosition;
        Vector3 ls = t.LocalScale;
        float roll = RollDegrees(t.LocalRotation) * MathUtil.Deg2Rad;
        // y is down, so a counterclockwise turn on screen is a negative angle here.
        var local = Matrix3x2.CreateScale(ls.X, ls.Y) * Matrix3x2.CreateRotation(-roll) * Matrix3x2.CreateTranslation(pivotAt);
        rect.ToScreen = local * parentToScreen;
        rect.RectSize = size;
        rect.RectMin = -rect.Pivot * size;
        rect.CanvasScale = scale;
        rect.LayoutPass = pass;

        if (!isRoot)
        {
            var nested = n.Canvas;
            if (nested != null && nested.OverrideSorting) bucket = NextBucket(nested.SortOrder);
        }
        AddGraphics(node, bucket);
        WalkChildren(node, rect.ToScreen, rect.RectMin, rect.RectSize, scale, bucket, pass);
    }

    private void WalkChildren(int node, in Matrix3x2 toScreen, Vector2 min, Vector2 size, float scale, Bucket bucket, int pass)
    {
        int end = _nodes[node].End;
        for (int i = node + 1; i < end; i = _nodes[i].End) Walk(i, toScreen, min, size, scale, bucket, pass, false);
    }

    private void AddGraphics(int node, Bucket bucket)
    {
        ref readonly Node n = ref _nodes[node];
        for (int i = n.GraphicsStart, end = n.GraphicsStart + n.GraphicsCount; i < end; i++)
        {
            var g = _nodeGraphics[i];
            if (g.Enabled && !g.IsDestroyed && g.Created) bucket.Items.Add(g);
        }
    }

    // ---- drawing ------------------------------------------------------------------------

    /// <summary>Lays everything out and turns it into triangles (pixels, y down) and text items for the host.</summary>
    public UIDrawList BuildDrawList()
    {
        UpdateLayout();
        _mesh.Begin();
        for (int i = 0; i < _drawOrder.Count; i++) _mesh.Add(_drawOrder[i]);
        return _mesh.List;
    }

    // ---- hit tests ----------------------------------------------------------------------

    /// <summary>
    /// The controls under a screen point (pixels from the bottom-left, y up), topmost first: every shown
    /// graphic that is a raycast target and whose rect holds the point. Returns how many were added.
    /// </summary>
    public int HitTest(Vector2 screenPoint, List<UIHit> results)
    {
        UpdateLayout();
        return HitTestLaidOut(ToTopLeft(screenPoint), results);
    }

    private int HitTestLaidOut(Vector2 pixel, List<UIHit> results)
    {
        int before = results.Count;
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var g = _drawOrder[i];
            if (!g.RaycastTarget) continue;
            var r = g.Rect;
            if (r.LayoutPass != LayoutPassCount) continue;
            if (r.ContainsTopLeftPixel(pixel)) results.Add(new UIHit(g, i));
        }
        return results.Count - before;
    }

    /// <summary>The control that takes a press at a pixel: the topmost hit, or the nearest selectable above it.</summary>
    private Selectable? HandlerAt(Vector2 pixel)
    {
        _hits.Clear();
        if (HitTestLaidOut(pixel, _hits) == 0) return null;
        for (var t = _hits[0].SceneObject.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    // ---- pointer routing ----------------------------------------------------------------

    /// <summary>Sends the frame's presses, drags and releases to the controls under the pointer.</summary>
    internal void RoutePointer()
    {
        if (_rects.Count == 0 && _selectables.Count == 0) return;
        UpdateLayout();
        var input = _world.Input;
        float h = input.ScreenHeight;

        // With the mouse standing in for finger 0 it arrives as a touch; routing it twice would double-click.
        if (!input.MouseActsAsTouch)
        {
            var mp = new Vector2(input.MousePosition.X, h - input.MousePosition.Y);
            if (input.MouseButtonDown) Press(MousePointer, mp);
            if (input.MouseButton && !input.MouseButtonDown) Drag(MousePointer, mp);
            if (input.MouseButtonUp) Release(MousePointer, mp, canceled: false);
        }

        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var tch = touches[i];
            var p = new Vector2(tch.Position.X, h - tch.Position.Y);
            switch (tch.Phase)
            {
                case TouchPhase.Began: Press(tch.FingerId, p); break;
                case TouchPhase.Moved: Drag(tch.FingerId, p); break;
                case TouchPhase.Ended: Release(tch.FingerId, p, canceled: false); break;
                case TouchPhase.Canceled: Release(tch.FingerId, p, canceled: true); break;
            }
        }

        UpdateHoverAndTints(new Vector2(input.MousePosition.X, h - input.MousePosition.Y));
    }

    private void Press(int id, Vector2 pixel)
    {
        var target = HandlerAt(pixel);
        var open = _openDropdown;
        if (open != null && open.IsExpanded && target != open && (target == null || !IsInList(target, open)))
        {
            // Outside the open list: the press only closes it.
            open.Hide();
            return;
        }
        if (target == null || !target.Interactable) return;
        int slot = SlotOf(id, create: true);
        if (slot < 0) return;
        if (_pointers[slot].Pressed != null) return;
        _pointers[slot].Pressed = target;
        target.PointerDown(pixel);
    }

    private static bool IsInList(Selectable s, Dropdown d)
    {
        var list = d.ListObject;
        return list != null && s.Transform.IsChildOf(list.Transform);
    }

    private void Drag(int id, Vector2 pixel)
    {
        int slot = SlotOf(id, create: false);
        if (slot < 0) return;
        var s = _pointers[slot].Pressed;
        if (s != null && s.IsActiveAndEnabled) s.PointerDrag(pixel);
    }

    private void Release(int id, Vector2 pixel, bool canceled)
    {
        int slot = SlotOf(id, create: false);
        if (slot < 0) return;
        var s = _pointers[slot].Pressed;
        _pointers[slot] = default;
        if (s == null || s.IsDestroyed) return;
        bool over = !canceled && HandlerAt(pixel) == s;
        s.PointerUp(pixel, over);
    }

    private int SlotOf(int id, bool create)
    {
        int free = -1;
        for (int i = 0; i < _pointers.Length; i++)
        {
            if (_pointers[i].Active && _pointers[i].Id == id) return i;
            if (!_pointers[i].Active && free < 0) free = i;
        }
        if (!create || free < 0) return -1;
        _pointers[free] = new PointerState { Active = true, Id = id };
        return free;
    }

    private void UpdateHoverAndTints(Vector2 mousePixel)
    {
        var hovered = _world.Input.MouseActsAsTouch ? null : HandlerAt(mousePixel);
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            s.IsHovered = s == hovered;
            var g = s.TargetGraphic;
            if (g != null) g.StateTint = s.CurrentTint;
        }
    }
}
