using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>A picture for widgets; the host draws it, or its fallback colour when there is no texture.</summary>
public sealed class Sprite
{
    public Sprite(string name, TextureData? texture, Rgba color)
    {
        Name = name;
        Texture = texture;
        Color = color;
    }

    public string Name { get; }
    public TextureData? Texture { get; }
    public Rgba Color { get; }
    public override string ToString() => Name;
}

/// <summary>Root of a widget tree: canvas units of 1920×1080, origin at the centre, y up.</summary>
public sealed class Canvas : Component
{
    public int SortOrder;
}

/// <summary>A widget's rectangle; the position is the object's local x and y, relative to its parent widget.</summary>
public abstract class Widget : Component
{
    public Vector2 Size = new(100, 100);
    /// <summary>Point of the rectangle that the position names, in fractions (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Centre-origin canvas position of the pivot, summed up the widget hierarchy.</summary>
    public Vector2 CanvasPosition
    {
        get
        {
            var p = Vector2.Zero;
            for (var o = GameObject; o != null && o.GetComponent<Canvas>() == null; o = o.Parent)
                p += new Vector2(o.Transform.LocalPosition.X, o.Transform.LocalPosition.Y);
            return p;
        }
    }

    /// <summary>Rectangle in canvas units: lower-left corner and size.</summary>
    public (Vector2 min, Vector2 size) CanvasRect
    {
        get
        {
            var p = CanvasPosition;
            return (p - Size * Pivot, Size);
        }
    }

    public bool Contains(Vector2 canvasPoint)
    {
        var (min, size) = CanvasRect;
        return canvasPoint.X >= min.X && canvasPoint.Y >= min.Y &&
               canvasPoint.X <= min.X + size.X && canvasPoint.Y <= min.Y + size.Y;
    }
}

/// <summary>A picture; switching the component off (Enabled = false) hides it.</summary>
public sealed class Image : Widget
{
    public Sprite? Sprite;
    public Rgba Color = Rgba.White;
    /// <summary>Set by a button to show its pressed or disabled picture over <see cref="Sprite"/>.</summary>
    public Sprite? OverrideSprite;

    public Sprite? ShownSprite => OverrideSprite ?? Sprite;
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Text with the colour markup &lt;color=NAME&gt;…&lt;/color&gt;. The renderer draws <see cref="Runs"/>: they are
/// parsed again only when <see cref="Value"/> or <see cref="Color"/> changes, so drawing allocates nothing.
/// </summary>
public sealed class Text : Widget
{
    public string Value = "";
    public float FontSize = 48;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Center;

    private readonly List<TextRun> runs = new(4);
    private readonly List<string> runTexts = new(4);
    private string? parsedValue;
    private Rgba parsedColor;
    private int lineCount = 1;

    /// <summary>The coloured runs of the current value, each on one line.</summary>
    public ListView<TextRun> Runs
    {
        get
        {
            Refresh();
            return new(runs);
        }
    }

    public int LineCount
    {
        get
        {
            Refresh();
            return lineCount;
        }
    }

    /// <summary>The characters of run <paramref name="index"/> (made once per value).</summary>
    public string RunText(int index)
    {
        Refresh();
        return runTexts[index];
    }

    private void Refresh()
    {
        if (ReferenceEquals(parsedValue, Value) && parsedColor == Color) return;
        var value = Value ?? "";
        lineCount = TextMarkup.Parse(value, Color, runs);
        runTexts.Clear();
        for (var i = 0; i < runs.Count; i++)
            runTexts.Add(runs[i].Start == 0 && runs[i].Length == value.Length ? value : value.Substring(runs[i].Start, runs[i].Length));
        parsedValue = Value;
        parsedColor = Color;
    }
}

public struct SpriteState
{
    public Sprite? Highlighted;
    public Sprite? Pressed;
    public Sprite? Disabled;
}

/// <summary>
/// A pressable widget. Not interactable: shows its disabled picture and takes no presses.
/// Disabled (component off): keeps its picture and takes no presses. Hiding its image hides the picture
/// only; whether it takes presses stays with these two flags.
/// </summary>
public sealed class Button : Widget
{
    private bool interactable = true;
    private SpriteState spriteState;

    /// <summary>The pressed and disabled pictures; a change shows at once in the state the button is in.</summary>
    public SpriteState SpriteState
    {
        get => spriteState;
        set
        {
            spriteState = value;
            RefreshLook();
        }
    }
    public event Action? Click;
    public event Action? PointerDown;
    public event Action? PointerUp;

    /// <summary>The image that shows the button (on the same object).</summary>
    public Image? Image => GameObject.GetComponent<Image>();

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            RefreshLook();
        }
    }

    public bool IsPressed { get; internal set; }

    /// <summary>Takes presses: active, enabled, interactable.</summary>
    public bool AcceptsInput => IsActiveAndEnabled && interactable;

    internal void RefreshLook()
    {
        var img = Image;
        if (img == null) return;
        // No disabled or pressed picture: the normal one shows.
        img.OverrideSprite = !interactable ? spriteState.Disabled
            : IsPressed ? spriteState.Pressed : null;
    }

    /// <summary>Pointer went down on the button (touch, mouse or bound key).</summary>
    public void SendPointerDown()
    {
        if (!AcceptsInput) return;
        IsPressed = true;
        RefreshLook();
        PointerDown?.Invoke();
    }

    /// <summary>
    /// Pointer released. A press the button took always ends with pointer up while the button is shown, even
    /// when it was disabled meanwhile (a held crouch must end); it clicks only when it still takes presses and
    /// the pointer was released over it.
    /// </summary>
    public void SendPointerUp(bool overButton)
    {
        if (!IsPressed) return;
        IsPressed = false;
        RefreshLook();
        if (!GameObject.ActiveInHierarchy) return;
        PointerUp?.Invoke();
        if (overButton && AcceptsInput) Click?.Invoke();
    }

    /// <summary>A whole press and release (tests and bound keys).</summary>
    public void Press()
    {
        SendPointerDown();
        SendPointerUp(true);
    }
}

/// <summary>Presses made in code, delivered in a frame's input step; see <see cref="CanvasEvents.Feed"/>.</summary>
public interface IButtonFeed
{
    /// <summary>Sends this frame's presses to their buttons (<see cref="Button.SendPointerDown"/> and the like).</summary>
    void Deliver();
}

/// <summary>
/// Turns touches and bound keys into button events, once per frame before the updates. The topmost active
/// button under a touch takes it (later siblings and higher canvas sort orders lie on top); one that takes no
/// presses still covers the buttons below it.
/// </summary>
public sealed class CanvasEvents
{
    private readonly World world;

    /// <summary>
    /// Button presses given in code (a recorded bout played again), delivered after the touches and the keys of
    /// each frame's input step, where a finger's or a key's would be.
    /// </summary>
    public IButtonFeed? Feed { get; set; }
    private readonly Dictionary<int, Button> pressedByFinger = new();
    private readonly Dictionary<Key, Button> pressedByKey = new();

    internal CanvasEvents(World world) => this.world = world;

    internal void Reset()
    {
        pressedByFinger.Clear();
        pressedByKey.Clear();
    }

    internal void Dispatch()
    {
        var input = world.Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Began)
            {
                var b = ButtonAt(t.Position);
                if (b == null) continue;
                pressedByFinger[t.FingerId] = b;
                b.SendPointerDown();
            }
            else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled && pressedByFinger.Remove(t.FingerId, out var pb))
            {
                pb.SendPointerUp(t.Phase == TouchPhase.Ended && ReferenceEquals(ButtonAt(t.Position), pb));
            }
        }
        var bindings = input.Bindings;
        for (var i = 0; i < bindings.Count; i++)
        {
            var (key, name) = bindings[i];
            if (input.GetKeyDown(key))
            {
                var b = FindButton(name);
                if (b == null || !b.AcceptsInput) continue;
                pressedByKey[key] = b;
                b.SendPointerDown();
            }
            else if (input.GetKeyUp(key) && pressedByKey.Remove(key, out var kb))
            {
                kb.SendPointerUp(true);
            }
        }
        Feed?.Deliver();
    }

    /// <summary>The topmost button under a screen pixel, when it takes presses.</summary>
    public Button? ButtonAt(Vector2 screenPixel)
    {
        var top = TopButtonAt(screenPixel);
        return top is { AcceptsInput: true } ? top : null;
    }

    /// <summary>The topmost active button under a screen pixel, whether it takes presses or not.</summary>
    public Button? TopButtonAt(Vector2 screenPixel)
    {
        var p = world.Screen.ScreenToCanvas(screenPixel);
        Button? top = null;
        var topOrder = int.MinValue;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveInHierarchy || root.GetComponent<Canvas>() is not { Enabled: true } canvas) continue;
            Button? hit = null;
            Walk(root, p, ref hit);
            if (hit == null || canvas.SortOrder < topOrder) continue;
            top = hit;
            topOrder = canvas.SortOrder;
        }
        return top;
    }

    private static void Walk(GameObject o, Vector2 p, ref Button? hit)
    {
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf) continue;
            var b = c.GetComponent<Button>();
            if (b != null && b.Contains(p)) hit = b;
            Walk(c, p, ref hit);
        }
    }

    /// <summary>First active button of that name in the shown canvases.</summary>
    public Button? FindButton(string name)
    {
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveInHierarchy || root.GetComponent<Canvas>() is not { Enabled: true }) continue;
            var b = FindIn(root, name);
            if (b != null) return b;
        }
        return null;
    }

    private static Button? FindIn(GameObject o, string name)
    {
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf) continue;
            if (c.Name == name && c.GetComponent<Button>() is { } b) return b;
            var f = FindIn(c, name);
            if (f != null) return f;
        }
        return null;
    }
}
