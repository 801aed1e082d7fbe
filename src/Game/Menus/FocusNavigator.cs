using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Keyboard and gamepad over a screen of controls: the arrows or the D-pad move a visible focus ring
/// to the nearest control that way, Tab (Shift+Tab) steps through them in reading order, Enter,
/// Space or A presses the focused one, Left and Right move a focused slider, and B, Escape or
/// Backspace call <see cref="onBack"/>. Only the controls under the current scope take part: the
/// topmost shown modal window, else the navigator's root (everything when it has none); an open
/// dropdown's list is a scope of its own.
/// </summary>
public sealed class FocusNavigator : Component
{
    public const string RingName = "Focus Ring";
    public static readonly Color RingColor = new(1f, 0.78f, 0.2f);
    private const float RingWidth = 6f;
    private const float RingGap = 8f;

    /// <summary>Controls outside it are never focused; null for the whole scene.</summary>
    public Transform? root;
    /// <summary>Modal windows, lowest first; the last one shown is the scope while it is shown.</summary>
    public readonly List<SceneObject> modals = new();
    /// <summary>Where the focus lands when each modal opens (by index in <see cref="modals"/>); null for the first in reading order.</summary>
    public readonly List<Selectable?> modalFirsts = new();
    /// <summary>Focused first, and again when the scope returns to the root.</summary>
    public Selectable? first;
    /// <summary>B, Escape or Backspace.</summary>
    public Action? onBack;
    /// <summary>Share of a slider's range one Left or Right moves it.</summary>
    public float sliderStep = 0.1f;
    /// <summary>Off where the screen gives Enter and Space meanings of their own; A still presses.</summary>
    public bool keyboardPresses = true;

    private Selectable? _focused;
    private Transform? _scope;
    private bool _scopeKnown;
    private readonly List<Selectable> _all = new();
    private readonly List<Selectable> _candidates = new();
    // Focus left behind when a window or a list opened over it, to come back to when it closes.
    private readonly List<Selectable> _behind = new();
    private const int BehindMax = 8;

    public Selectable? Focused => _focused.IsAlive() ? _focused : null;

    public override bool RunsWhilePaused => true;

    protected override void OnFrame()
    {
        var scope = CurrentScope();
        if (!_scopeKnown || scope != _scope)
        {
            _scope = scope;
            _scopeKnown = true;
            SetFocus(ReturnTo(scope) ?? FirstIn(scope));
        }
        else if (_focused != null && !Usable(_focused, scope))
        {
            SetFocus(FirstIn(scope));
        }

        var input = Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB) || input.GetKeyDown(Key.Backspace))
        {
            var dd = World.UI.OpenDropdown;
            if (dd != null && dd.IsExpanded) dd.Hide();
            else onBack?.Invoke();
            return;
        }
        if ((keyboardPresses && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))) || input.GetKeyDown(Key.PadA))
        {
            Press();
            return;
        }
        if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            Step(back ? -1 : 1);
            return;
        }
        if (Down(Key.Up, Key.PadUp)) Move(new Vector2(0f, 1f));
        else if (Down(Key.Down, Key.PadDown)) Move(new Vector2(0f, -1f));
        else if (Down(Key.Left, Key.PadLeft)) Sideways(-1f);
        else if (Down(Key.Right, Key.PadRight)) Sideways(1f);
    }

    private bool Down(Key key, Key pad) => Input.GetKeyDown(key) || Input.GetKeyDown(pad);

    /// <summary>Moves the focus; the ring shows on the focused control only.</summary>
    public void SetFocus(Selectable? s)
    {
        if (s == _focused) { if (s != null) ShowRing(s, true); return; }
        if (_focused.IsAlive()) ShowRing(_focused, false);
        _focused = s;
        if (s != null) ShowRing(s, true);
    }

    /// <summary>What Enter does to the focused control.</summary>
    public void Press()
    {
        var s = Focused;
        if (s == null || !s.Interactable) return;
        switch (s)
        {
            case Button b: b.OnClick.Invoke(); break;
            case Dropdown d:
                if (d.IsExpanded) d.Hide();
                else d.Show();
                break;
        }
    }

    /// <summary>Tab order: reading order (top to bottom, then left to right), wrapping round.</summary>
    public void Step(int direction)
    {
        Gather(_scope);
        if (_candidates.Count == 0) return;
        SortReadingOrder();
        int at = _focused == null ? -1 : _candidates.IndexOf(_focused);
        int next = at < 0 ? (direction > 0 ? 0 : _candidates.Count - 1) : ((at + direction) % _candidates.Count + _candidates.Count) % _candidates.Count;
        SetFocus(_candidates[next]);
    }

    private void Sideways(float sign)
    {
        if (Focused is Slider slider && slider.Interactable)
        {
            float span = slider.MaxValue - slider.MinValue;
            slider.Value += sign * sliderStep * span;
            return;
        }
        Move(new Vector2(sign, 0f));
    }

    /// <summary>The nearest control whose centre lies that way (screen directions, y up); the focus stays put when none does.</summary>
    public void Move(Vector2 direction)
    {
        Gather(_scope);
        if (_candidates.Count == 0) return;
        var from = Focused;
        if (from == null) { SetFocus(FirstIn(_scope)); return; }
        Vector2 c = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var s = _candidates[i];
            if (s == from) continue;
            Vector2 d = Centre(s) - c;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Straight ahead beats nearer but far off to the side.
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) SetFocus(best);
    }

    private Transform? CurrentScope()
    {
        var dd = World.UI.OpenDropdown;
        if (dd != null && dd.IsExpanded && dd.ListObject != null) return dd.ListObject.Transform;
        for (int i = modals.Count - 1; i >= 0; i--)
        {
            var m = modals[i];
            if (m.IsAlive() && m.ActiveInHierarchy) return m.Transform;
        }
        return root;
    }

    private Selectable? ReturnTo(Transform? scope)
    {
        if (_focused.IsAlive())
        {
            if (_behind.Count == BehindMax) _behind.RemoveAt(0);
            _behind.Add(_focused);
        }
        for (int i = _behind.Count - 1; i >= 0; i--)
        {
            if (!Usable(_behind[i], scope)) continue;
            var back = _behind[i];
            _behind.RemoveRange(i, _behind.Count - i);
            return back;
        }
        return null;
    }

    /// <summary>A modal window and the control focused when it opens (a warning's safe answer, say).</summary>
    public void AddModal(SceneObject modal, Selectable? focusFirst = null)
    {
        modals.Add(modal);
        while (modalFirsts.Count < modals.Count - 1) modalFirsts.Add(null);
        modalFirsts.Add(focusFirst);
    }

    private Selectable? FirstIn(Transform? scope)
    {
        if (scope == root && first.IsAlive() && Usable(first!, scope)) return first;
        for (int i = 0; i < modals.Count && i < modalFirsts.Count; i++)
        {
            var f = modalFirsts[i];
            if (scope == modals[i].Transform && f.IsAlive() && Usable(f!, scope)) return f;
        }
        Gather(scope);
        if (_candidates.Count == 0) return null;
        SortReadingOrder();
        return _candidates[0];
    }

    private void Gather(Transform? scope)
    {
        _all.Clear();
        _candidates.Clear();
        World.FindAll(_all);
        for (int i = 0; i < _all.Count; i++)
            if (Usable(_all[i], scope)) _candidates.Add(_all[i]);
    }

    private static bool Usable(Selectable s, Transform? scope) =>
        s.IsAlive() && s.IsActiveAndEnabled && s.Interactable && (scope == null || s.Transform.IsChildOf(scope));

    private void SortReadingOrder()
    {
        // Insertion sort: a screen has a handful of controls, and no comparer gets allocated.
        for (int i = 1; i < _candidates.Count; i++)
        {
            var s = _candidates[i];
            Vector2 cs = Centre(s);
            int j = i - 1;
            while (j >= 0 && Before(cs, Centre(_candidates[j])))
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }
            _candidates[j + 1] = s;
        }
    }

    // Rows within a few pixels of each other count as one row.
    private static bool Before(Vector2 a, Vector2 b) => MathF.Abs(a.Y - b.Y) > 12f ? a.Y > b.Y : a.X < b.X;

    private static Vector2 Centre(Selectable s) => UIRect.Of(s.SceneObject).ScreenCenter;

    private void ShowRing(Selectable s, bool shown)
    {
        var ring = FindRing(s);
        if (ring == null)
        {
            if (!shown) return;
            ring = BuildRing(s);
        }
        ring.SetActive(shown);
    }

    private static SceneObject? FindRing(Selectable s)
    {
        var t = s.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Owner.Name == RingName) return t.GetChild(i).Owner;
        return null;
    }

    /// <summary>A frame just outside the control: four thin edges that take no presses.</summary>
    private SceneObject BuildRing(Selectable s)
    {
        var rect = UiFactory.CreateRect(World, RingName, s.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rect.Stretch(-RingGap);
        Edge(rect.Transform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, RingWidth));
        Edge(rect.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, RingWidth));
        Edge(rect.Transform, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(RingWidth, 0f));
        Edge(rect.Transform, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(RingWidth, 0f));
        return rect.SceneObject;
    }

    private void Edge(Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var img = UiFactory.CreateImage(World, "Edge", parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, RingColor);
        img.RaycastTarget = false;
        var r = img.Rect;
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = size;
    }
}
