using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The root of a UI tree. A root screen-space canvas covers the screen: its rectangle is the screen size
/// divided by the scale factor and its world units are screen pixels (origin bottom-left, y up).
/// Canvases draw by sorting order (then creation order); a nested canvas with override sorting draws in its own slot.
/// </summary>
public sealed class Canvas : Component
{
    private static long nextSerial;
    internal long serial = Interlocked.Increment(ref nextSerial);

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int SortingOrder { get; set; }
    public bool OverrideSorting { get; set; }

    /// <summary>Set by the scaler (1 without one).</summary>
    public float ScaleFactor { get; set; } = 1f;

    public bool IsRootCanvas => RootCanvasOf(this) == this;

    public Canvas RootCanvas => RootCanvasOf(this);

    /// <summary>Draws and receives pointer events in its own slot (root canvases and overriding nested ones).</summary>
    internal bool IsSortingRoot => IsRootCanvas || OverrideSorting;

    /// <summary>The canvas rectangle in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            if (RenderMode == RenderMode.ScreenSpaceOverlay && IsRootCanvas)
            {
                var s = ScreenDevice.Of(GameObject.Engine);
                return new Rect(0, 0, s.Width, s.Height);
            }
            return this.RectTransform().WorldRect;
        }
    }

    protected internal override void Awake() => UISystem.Of(GameObject.Engine).Register(this);

    protected internal override void OnDestroy() => UISystem.Of(GameObject.Engine).Unregister(this);

    /// <summary>Runs the layout pass of every canvas now (what the frame's layout pass does).</summary>
    public static void ForceUpdateCanvases() => UISystem.Of(Engine.Current).UpdateLayout();

    /// <summary>Sizes a root screen-space canvas to the screen.</summary>
    internal void FitToScreen(ScreenDevice screen)
    {
        if (RenderMode != RenderMode.ScreenSpaceOverlay || !IsRootCanvas) return;
        var scaler = GameObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.Enabled) ScaleFactor = scaler.ComputeScale(screen.Width, screen.Height);
        var rt = this.RectTransform();
        var s = ScaleFactor <= 0 ? 1f : ScaleFactor;
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(s / Nz(parentScale.X), s / Nz(parentScale.Y), 1f);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (rt.LocalRotationZ != 0) rt.LocalEulerAngles = Vector3.Zero;
        var size = new Vector2(screen.Width / s, screen.Height / s);
        if (rt.AnchorMin != rt.AnchorMax) rt.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        var centre = new Vector3(screen.Width / 2f, screen.Height / 2f, 0);
        if (rt.Position != centre) rt.Position = centre;
        rt.EnsurePlaced();
    }

    private static float Nz(float v) => v == 0 ? 1 : v;

    private static Canvas RootCanvasOf(Canvas c)
    {
        var root = c;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            var other = t.GameObject.GetComponent<Canvas>();
            if (other is not null) root = other;
        }
        return root;
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>Scales a root canvas from a reference resolution (match 0 = width, 1 = height, in between on a log scale).</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    public float MatchWidthOrHeight { get; set; }
    public float ConstantScaleFactor { get; set; } = 1f;

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ConstantScaleFactor;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var wr = screenWidth / ReferenceResolution.X;
        var hr = screenHeight / ReferenceResolution.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wr, hr),
            ScreenMatchMode.Shrink => MathF.Max(wr, hr),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(wr), MathF.Log2(hr), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }
}

/// <summary>Alpha, interactivity and raycast blocking for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Product of the enabled groups' alphas from this object up (stopping at a group that ignores its parents).</summary>
    public static float AlphaOf(Transform t) => Combine(t, static g => g.Alpha, 1f, static (a, b) => a * b);

    public static bool InteractableOf(Transform t) => Combine(t, static g => g.Interactable, true, static (a, b) => a && b);

    public static bool BlocksRaycastsOf(Transform t) => Combine(t, static g => g.BlocksRaycasts, true, static (a, b) => a && b);

    private static TV Combine<TV>(Transform t, Func<CanvasGroup, TV> read, TV seed, Func<TV, TV, TV> fold)
    {
        var acc = seed;
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            foreach (var c in cur.GameObject.Components)
            {
                if (c is not CanvasGroup g || !g.Enabled || g.IsDestroyRequested) continue;
                acc = fold(acc, read(g));
                if (g.IgnoreParentGroups) return acc;
            }
        }
        return acc;
    }
}
