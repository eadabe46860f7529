/*
 * An immutable colour value, equal to another when all four channels match; blending and changing
 * alpha return new values.
 */
namespace Engine.Core;

/// <summary>A colour of four floats, each 0 to 1.</summary>
public readonly record struct Color4(float r, float g, float b, float a = 1f)
{
    public static readonly Color4 White = new(1, 1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0, 1);
    public static readonly Color4 Clear = new(0, 0, 0, 0);
    public static readonly Color4 Red = new(1, 0, 0, 1);
    public static readonly Color4 Green = new(0, 1, 0, 1);
    public static readonly Color4 Yellow = new(1, 0.92f, 0.016f, 1);

    public Color4 WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color4 Lerp(Color4 x, Color4 y, float t)
    {
        // Without the clamp, a t outside 0 to 1 would push channels past the two end colours.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHex(string text, out Color4 color)
    {
        // Callers get white along with false when the text is rejected.
        color = White;
        var s = text.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Six digits carry no alpha, so they shift up a byte and gain ff: ff8000 becomes ff8000ff,
        // giving 1, 0.502, 0, 1.
        if (s.Length == 6) v = (v << 8) | 0xff;
        color = new(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
        return true;
    }
}
