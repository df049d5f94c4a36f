namespace Odonata.Engine.UI;

/// <summary>Tints a control takes in each state; each multiplies the target graphic's colour.</summary>
public readonly record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

public enum SelectionState : byte
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// The base of every control: whether it reacts (<see cref="Interactable"/>, and every
/// <see cref="CanvasGroup"/> above), and the colour its target graphic shows for its state.
/// Transitions run on real time, so menus work while the game is paused.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private bool _applied;
    private SelectionState _shown;
    private ColorBlock _colors = ColorBlock.Default;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>
    /// The keyboard and the gamepad may move the focus here (true unless a control opts out: the
    /// mission's own buttons have keys of their own and must not catch the arrows that fly the hero).
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Where the focus lands first when the control's panel takes the keys (its default button, say).</summary>
    public bool PreferredFocus { get; set; }

    /// <summary>The graphic whose tint shows the state; usually the control's background.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            _applied = false;
        }
    }

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when the control and every group above it allow interaction.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(GameObject);

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            if (GameObject.Engine.FindSystem<UISystem>()?.Selected == GameObject) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        GameObject.Engine.GetSystem<UISystem>().SetSelected(GameObject);
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        IsPointerDown = false;
        ApplyState(false);
    }

    public virtual void OnPointerEnter(PointerEventData data)
    {
        IsPointerInside = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData data)
    {
        IsPointerInside = false;
        ApplyState(false);
    }

    public virtual void OnSelect(PointerEventData data) => ApplyState(false);

    public virtual void OnDeselect(PointerEventData data) => ApplyState(false);

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => ApplyState(true);

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        _applied = false;
        TargetGraphic?.CrossFadeColor(_colors.NormalColor * _colors.ColorMultiplier, 0f, true);
    }

    // Interactable and groups can change at any time: the state is checked every frame.
    protected override void Update() => ApplyState(false);

    private void ApplyState(bool instant)
    {
        var state = CurrentState;
        if (_applied && state == _shown) return;
        _applied = true;
        _shown = state;
        var target = state switch
        {
            SelectionState.Highlighted => _colors.HighlightedColor,
            SelectionState.Pressed => _colors.PressedColor,
            SelectionState.Selected => _colors.SelectedColor,
            SelectionState.Disabled => _colors.DisabledColor,
            _ => _colors.NormalColor,
        };
        TargetGraphic?.CrossFadeColor(target * _colors.ColorMultiplier, instant ? 0f : _colors.FadeDuration, true);
        OnStateChanged(state);
    }

    /// <summary>Hook for controls that show their state in other ways.</summary>
    protected virtual void OnStateChanged(SelectionState state)
    {
    }
}

/// <summary>A control that does something when clicked.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public Button() => OnClick = new UIEvent(this, "OnClick");

    public UIEvent OnClick { get; }

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Enter, Space or a gamepad's A on the focused button: a click.</summary>
    public virtual void OnSubmit()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
