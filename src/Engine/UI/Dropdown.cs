using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Picks one of a list of options. A click opens the option list below the control, drawn over
/// everything; a click on an option selects it and closes the list; a press anywhere else closes it.
/// </summary>
public sealed class Dropdown : Selectable
{
    private readonly List<string> _options = new();
    private int _value;
    private SceneObject? _list;
    private int _listBuiltFor = -1;
    private int _optionsVersion;
    private readonly List<Image> _itemImages = new();

    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public TextLabel? CaptionText { get; set; }

    public IReadOnlyList<string> Options => _options;

    /// <summary>Height of one option in the open list, in canvas units; 0 uses the control's own height.</summary>
    public float ItemHeight { get; set; }
    public float ItemFontSize { get; set; } = 34f;
    public Color ListColor { get; set; } = new(0.12f, 0.13f, 0.16f, 0.97f);
    public Color ItemColor { get; set; } = new(0.2f, 0.22f, 0.27f);
    public Color SelectedItemColor { get; set; } = new(0.95f, 0.62f, 0.12f);
    public Color ItemTextColor { get; set; } = Color.White;

    public bool IsExpanded => _list != null && _list.ActiveSelf && !_list.IsDestroyed;

    /// <summary>The open list's root while it exists (tests and the hit test's users look inside it).</summary>
    public SceneObject? ListObject => _list;

    /// <summary>Setting it clamps to the options and calls the change handlers when it changes.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options);
        _optionsVersion++;
        Set(_value, notify: false);
    }

    public void AddOption(string option) => AddOptions([option]);

    public void ClearOptions()
    {
        _options.Clear();
        _optionsVersion++;
        Set(_value, notify: false);
    }

    private void Set(int value, bool notify)
    {
        int v = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Puts the chosen option's text in the caption and marks it in the open list.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Text = _value < _options.Count ? _options[_value] : "";
        for (int i = 0; i < _itemImages.Count; i++)
            _itemImages[i].Color = i == _value ? SelectedItemColor : ItemColor;
    }

    public void Show()
    {
        if (IsExpanded || _options.Count == 0) return;
        if (_list == null || _list.IsDestroyed || _listBuiltFor != _optionsVersion) BuildList();
        _list!.SetActive(true);
        RefreshShownValue();
        World.UI.DropdownOpened(this);
    }

    public void Hide()
    {
        if (_list != null && !_list.IsDestroyed) _list.SetActive(false);
        World.UI.DropdownClosed(this);
    }

    private void BuildList()
    {
        if (_list != null && !_list.IsDestroyed) World.Destroy(_list);
        _itemImages.Clear();
        var self = SceneObject.GetComponent<UIRect>();
        float h = ItemHeight > 0 ? ItemHeight : self != null && self.RectSize.Y > 0 ? self.RectSize.Y : 60f;
        const float pad = 6f;

        _list = World.CreateObject("Dropdown List", Transform);
        _list.Layer = SceneObject.Layer;
        var canvas = _list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = 30000;
        UIRect.Of(_list).Place(new Vector2(0f, 1f), new Vector2(0f, 4f), new Vector2(0f, _options.Count * h + pad * 2), new Vector2(0f, 0f));
        var listRect = _list.GetComponent<UIRect>()!;
        listRect.AnchorMax = new Vector2(1f, 1f);
        var bg = _list.AddComponent<Image>();
        bg.Color = ListColor;
        bg.Shape = ImageShape.RoundedRectangle;
        bg.CornerRadius = 8f;

        for (int i = 0; i < _options.Count; i++)
        {
            var item = World.CreateObject("Item " + i, _list.Transform);
            item.Layer = SceneObject.Layer;
            var r = UIRect.Of(item);
            r.AnchorMin = new Vector2(0f, 0f);
            r.AnchorMax = new Vector2(1f, 0f);
            r.Pivot = new Vector2(0.5f, 0f);
            r.AnchoredPosition = new Vector2(0f, pad + i * h + 2f);
            r.SizeDelta = new Vector2(-pad * 2, h - 4f);
            var img = item.AddComponent<Image>();
            img.Shape = ImageShape.RoundedRectangle;
            img.CornerRadius = 6f;
            _itemImages.Add(img);
            var button = item.AddComponent<Button>();
            int index = i;
            button.OnClick.AddListener(() => { Value = index; Hide(); });

            var text = World.CreateObject("Item Label", item.Transform);
            text.Layer = SceneObject.Layer;
            UIRect.Of(text).Stretch(new Vector4(16f, 0f, 8f, 0f));
            var label = text.AddComponent<TextLabel>();
            label.Text = _options[i];
            label.FontSize = ItemFontSize;
            label.Color = ItemTextColor;
            label.VerticalAlign = VerticalAlign.Middle;
            label.Shadow = false;
        }
        _listBuiltFor = _optionsVersion;
    }

    private protected override void OnPointerUp(Vector2 pixel, bool last, bool click)
    {
        if (!click || !last || !Interactable) return;
        if (IsExpanded) Hide();
        else Show();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Hidden while open: come back closed.
        if (IsExpanded) Hide();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The list goes inactive with us; touching its activity from here would upset the propagation.
        World.UI.DropdownClosed(this);
    }
}
