using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum Transition { None, ColorTint }

/// <summary>Tints of a control's states; the state colour times <see cref="ColorMultiplier"/> tints the target graphic.</summary>
public readonly record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>Base of the controls: interactable flag (combined with the canvas groups above), state and colour tint.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; RefreshState(); }
    }

    private Transition transition = Transition.ColorTint;
    private ColorBlock colors = ColorBlock.Default;
    private Graphic? targetGraphic;

    // New colours, transition or target show at once, not at the next state change.
    public Transition Transition
    {
        get => transition;
        set { transition = value; if (value != Transition.ColorTint && targetGraphic is not null) targetGraphic.StateTint = Color.White; RefreshState(); }
    }

    public ColorBlock Colors { get => colors; set { colors = value; RefreshState(); } }

    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (ReferenceEquals(value, targetGraphic)) return;
            if (targetGraphic is not null) targetGraphic.StateTint = Color.White;
            targetGraphic = value;
            RefreshState();
        }
    }

    public SelectionState State { get; private set; } = SelectionState.Normal;

    internal bool IsPointerDown { get; set; }
    internal bool IsPointerInside { get; set; }

    /// <summary>Interactable, enabled and not switched off by a canvas group.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.InteractableOf(Transform);

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        RefreshState();
    }

    protected internal override void OnEnable() => RefreshState();

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        if (TargetGraphic is not null) TargetGraphic.StateTint = Color.White;
    }

    public virtual void OnPointerDown(PointerEventData e) { IsPointerDown = true; IsPointerInside = true; RefreshState(); }
    public virtual void OnPointerUp(PointerEventData e) { IsPointerDown = false; RefreshState(); }
    public virtual void OnPointerEnter(PointerEventData e) { IsPointerInside = true; RefreshState(); }
    public virtual void OnPointerExit(PointerEventData e) { IsPointerInside = false; RefreshState(); }

    internal void RefreshState()
    {
        if (GameObject is null) return; // not attached yet
        State = !IsInteractable() ? SelectionState.Disabled
            : IsPointerDown && IsPointerInside ? SelectionState.Pressed
            : IsPointerInside ? SelectionState.Highlighted
            : SelectionState.Normal;
        if (Transition != Transition.ColorTint || TargetGraphic is null) return;
        var c = State switch
        {
            SelectionState.Disabled => Colors.DisabledColor,
            SelectionState.Pressed => Colors.PressedColor,
            SelectionState.Highlighted => Colors.HighlightedColor,
            SelectionState.Selected => Colors.SelectedColor,
            _ => Colors.NormalColor,
        };
        TargetGraphic.StateTint = (c * Colors.ColorMultiplier) with { A = Math.Min(1f, c.A * Colors.ColorMultiplier) };
    }
}

/// <summary>A tappable control: its listeners run in the order they were added, when tapped while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => Press();

    public UIEvent OnClick { get; private set; } = new();

    /// <summary>What a completed tap does.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    protected internal override Component CloneShallow()
    {
        // A copy gets its own listener list holding the template's listeners.
        var copy = (Button)base.CloneShallow();
        copy.OnClick = OnClick.Copy();
        return copy;
    }
}
