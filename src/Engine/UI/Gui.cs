using Engine.Core;
using Engine.Loop;

namespace Engine.UI;

/// <summary>
/// How an immediate-mode box or label looks: a background picture or colour, and text.
/// A style written in a scene file is a mapping of these fields.
/// </summary>
public sealed class GuiStyle
{
    /// <summary>Background picture name, drawn stretched over the rectangle; none: <see cref="backgroundColor"/>.</summary>
    public string? background;
    public Color4 backgroundColor = Color4.Clear;
    /// <summary>Text size in pixels; 0 takes the default (14).</summary>
    public int fontSize;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public Color4 textColor = Color4.White;

    public GuiStyle() { }

    public GuiStyle(GuiStyle other)
    {
        background = other.background;
        backgroundColor = other.backgroundColor;
        fontSize = other.fontSize;
        alignment = other.alignment;
        textColor = other.textColor;
    }

    public const int DefaultFontSize = 14;

    /// <summary>The look of a box without a style: a dark translucent panel, text at the top centre.</summary>
    public static readonly GuiStyle DefaultBox = new() { backgroundColor = new Color4(0f, 0f, 0f, 0.55f), alignment = TextAnchor.UpperCenter };

    /// <summary>The look of a label without a style: white text at the upper left, no background.</summary>
    public static readonly GuiStyle DefaultLabel = new();

    public int EffectiveFontSize => fontSize > 0 ? fontSize : DefaultFontSize;
}

public enum GuiCommandKind { Group, Box, Label }

/// <summary>
/// One recorded drawing of the GUI pass. Rectangles are window pixels (origin top-left, y down),
/// already offset by the enclosing groups; <see cref="Clip"/> is the area the drawing is cut to.
/// </summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, Rect Clip, string Text, GuiStyle Style);

/// <summary>
/// Immediate-mode drawing from <c>OnGui</c>: groups, boxes and labels in window pixels (origin
/// top-left, y down). Positions inside a group are relative to its top-left corner and what falls
/// outside the group is clipped. The calls record commands for the frame; the host draws them.
/// </summary>
public static class Gui
{
    public static void BeginGroup(Rect position, GuiStyle? style = null) => GuiSystem.Current.BeginGroup(position, style);

    public static void EndGroup() => GuiSystem.Current.EndGroup();

    public static void Box(Rect position, string text, GuiStyle? style = null) => GuiSystem.Current.Draw(GuiCommandKind.Box, position, text, style ?? GuiStyle.DefaultBox);

    public static void Label(Rect position, string text, GuiStyle? style = null) => GuiSystem.Current.Draw(GuiCommandKind.Label, position, text, style ?? GuiStyle.DefaultLabel);
}

/// <summary>The GUI commands of one runtime's current frame.</summary>
public sealed class GuiSystem : EngineSystem
{
    private readonly List<GuiCommand> _commands = new();
    private readonly List<(Vec2 Offset, Rect Clip)> _groups = new();
    private long _frame = -1;
    private bool _warnedUnbalanced;

    public static GuiSystem Of(Runtime rt) => rt.GetService<GuiSystem>() ?? rt.AddSystem(new GuiSystem());

    internal static GuiSystem Current => Of(Runtime.Current);

    /// <summary>This frame's commands, in drawing order.</summary>
    public IReadOnlyList<GuiCommand> Commands => _commands;

    public override void BeginFrame() => Reset();

    private void Reset()
    {
        _commands.Clear();
        _groups.Clear();
        _frame = Runtime.Clock.FrameCount;
    }

    private void Touch()
    {
        if (_frame != Runtime.Clock.FrameCount) Reset();
    }

    private (Vec2 Offset, Rect Clip) Top
    {
        get
        {
            if (_groups.Count > 0) return _groups[^1];
            var size = ScreenInfo.Of(Runtime).Size;
            return (Vec2.Zero, new Rect(0f, 0f, size.X, size.Y));
        }
    }

    internal void BeginGroup(Rect position, GuiStyle? style)
    {
        Touch();
        var (offset, clip) = Top;
        var abs = new Rect(position.x + offset.X, position.y + offset.Y, position.width, position.height);
        _commands.Add(new GuiCommand(GuiCommandKind.Group, abs, clip, "", style ?? GuiStyle.DefaultLabel));
        _groups.Add((abs.min, Rect.Intersect(clip, abs)));
    }

    internal void EndGroup()
    {
        Touch();
        if (_groups.Count == 0)
        {
            if (!_warnedUnbalanced) Runtime.Log.Warning("Gui.EndGroup without a BeginGroup; ignored.");
            _warnedUnbalanced = true;
            return;
        }
        _groups.RemoveAt(_groups.Count - 1);
    }

    internal void Draw(GuiCommandKind kind, Rect position, string text, GuiStyle style)
    {
        Touch();
        var (offset, clip) = Top;
        var abs = new Rect(position.x + offset.X, position.y + offset.Y, position.width, position.height);
        _commands.Add(new GuiCommand(kind, abs, clip, text ?? "", style));
    }
}
