/*
 * Holds an on/off state and lets a group make toggles exclude one another. Clicks and property
 * writes go through Toggle.Set, which asks the group whether switching off is allowed and, when
 * switching on, has NotifyOn turn the others off through their own Set. Awake writes the state
 * directly instead, so it raises no event.
 */
namespace Pelmora.Platform.UI;

/// <summary>An on/off control: a tap flips it; its graphic (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public UIEvent<bool> OnValueChanged { get; private set; } = new();
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            // Joining while on turns the group's other toggles off, and their listeners are told.
            if (isOn) group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsOn = !isOn;
    }

    internal void Set(bool value, bool notify)
    {
        // An unchanged state still refreshes the graphic, which may have been assigned since, but
        // raises no event.
        if (isOn == value) { ShowGraphic(); return; }
        if (!value && group is not null && !group.AllowSwitchOff && group.IsOnlyOn(this)) return; // the group keeps one on
        isOn = value;
        ShowGraphic();
        // The state is stored before this call, and the others go off first: their listeners hear
        // false before this toggle's hear true.
        if (value) group?.NotifyOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic is not null) Graphic.Enabled = isOn;
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (group is not null)
        {
            // A copy joins its template's group (or the copied group); the toggle already on there stays on.
            group.Register(this);
            if (isOn && group.Toggles.Any(o => !ReferenceEquals(o, this) && o.IsOn)) isOn = false;
        }
        ShowGraphic();
    }

    protected internal override void OnDestroy() => group?.Unregister(this);

    protected internal override Scenes.Component CloneShallow()
    {
        var copy = (Toggle)base.CloneShallow();
        copy.OnValueChanged = OnValueChanged.Copy();
        return copy;
    }
}

/// <summary>Keeps at most one of its toggles on; with switch-off disallowed exactly one stays on.</summary>
public sealed class ToggleGroup : Scenes.Component
{
    private readonly List<Toggle> toggles = [];

    /// <summary>
    /// While false, Set refuses to turn off the only toggle that is on; it does not turn one on in
    /// a group that has none.
    /// </summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var keep = AllowSwitchOff;
        // Lifted for the loop, since Set would otherwise refuse the last toggle still on.
        AllowSwitchOff = true;
        // Loops over a snapshot, so a listener that adds or removes toggles does not break the
        // enumeration.
        foreach (var t in toggles.ToArray()) t.Set(false, sendCallback);
        AllowSwitchOff = keep;
    }

    internal void Register(Toggle t)
    {
        // Toggle's Group setter and Awake can both register the same toggle, so duplicates are
        // skipped.
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => t.IsOn && toggles.All(o => ReferenceEquals(o, t) || !o.IsOn);

    internal void NotifyOn(Toggle on, bool notify = true)
    {
        var keep = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray())
            if (!ReferenceEquals(t, on) && t.IsOn) t.Set(false, notify);
        AllowSwitchOff = keep;
    }
}
