using System.Numerics;
using Desktop.Assets;
using Engine.Core;
using Engine.Loop;
using Engine.Scenery;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Desktop.Rendering.Ui;

/// <summary>
/// Draws the screen-space canvases (pictures with their fills and colours, text, rectangular and
/// round masks, canvas-group alpha) and the immediate-mode GUI commands, into a target of any size:
/// everything scales from the game's screen size, so the window and a supersampled screenshot match.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// gl_FragCoord counts pixels from the bottom left of the target, so clipRect holds left,
    /// bottom, right, top in that direction. A negative clipCircle.z turns the round test off; a
    /// radius of 0 would still clip.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 clipRect;
        uniform vec3 clipCircle;
        out vec4 finalColor;
        void main()
        {
            vec2 p = gl_FragCoord.xy;
            if (p.x < clipRect.x || p.y < clipRect.y || p.x > clipRect.z || p.y > clipRect.w) discard;
            if (clipCircle.z >= 0.0 && distance(p, clipCircle.xy) > clipCircle.z) discard;
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    /// <summary>Corner radius of a plain panel, in canvas units.</summary>
    private const float PanelRadius = 14f;

    private readonly Shader _shader;
    private readonly int _locRect;
    private readonly int _locCircle;
    private readonly SpriteLibrary _sprites;
    private readonly TerrainMapTexture _map = new();
    private Runtime? _rt;
    private readonly UiFont? _font;
    private readonly TextLayout _layout = new();
    private readonly Func<int, float, float> _advance;
    private float _k = 1f;
    private float _screenHeight;
    private float _screenWidth;
    private int _currentMask = int.MinValue;
    private Vector4 _clipRect;
    private Vector3 _clipCircle;
    // The clip cuts something, and the clipping shader is on (only while drawing what the processor does not cut).
    private bool _clipping;
    private bool _shaderOn;

    /// <summary>
    /// Needs an open window, since the shader is compiled here. The font stays the caller's:
    /// Dispose does not release it, and with null all text is left out.
    /// </summary>
    public UiRenderer(Log? log, UiFont? font)
    {
        // Null for the vertex stage selects raylib's default one, which supplies the fragTexCoord
        // and fragColor that the fragment stage reads.
        _shader = Raylib.LoadShaderFromMemory(null, FragmentShader);
        _locRect = Raylib.GetShaderLocation(_shader, "clipRect");
        _locCircle = Raylib.GetShaderLocation(_shader, "clipCircle");
        _sprites = new SpriteLibrary(log);
        _font = font;
        _advance = (cp, size) => _font?.Advance(cp, size) ?? size * 0.5f;
    }

    /// <summary>
    /// Draws the interface into a picture <paramref name="width"/> pixels wide. The layout keeps the
    /// screen's proportions, so the width alone sets the scale from layout units to pixels.
    /// </summary>
    public void Draw(Runtime rt, int width)
    {
        var screen = ScreenInfo.Of(rt).Size;
        if (screen.X <= 0f || screen.Y <= 0f) return;
        _k = width / screen.X;
        _rt = rt;
        _screenHeight = screen.Y;
        _screenWidth = screen.X;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _currentMask = int.MinValue;
        _clipping = false;
        _shaderOn = false;
        _clipRect = new Vector4(float.NaN);
        SetClip(new Vector4(-1e6f, -1e6f, 1e6f, 1e6f), new Vector3(0, 0, -1));

        var ui = rt.GetService<UiSystem>();
        if (ui != null)
        {
            var items = ui.DrawList;
            var masks = ui.Masks;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Color.a <= 0.002f) continue;
                ApplyMask(item.MaskIndex, masks);
                switch (item.Graphic)
                {
                    case Text t: DrawText(t, item); break;
                    case Image img: DrawImage(img, item); break;
                    default: DrawPanel(Bounds(item), item.Color, PanelRadius * item.Scale * _k); break;
                }
            }
        }

        var gui = rt.GetService<GuiSystem>();
        if (gui != null)
        {
            var cmds = gui.Commands;
            for (var i = 0; i < cmds.Count; i++) DrawGui(cmds[i]);
        }

        Rlgl.DrawRenderBatchActive();
        if (_shaderOn) Raylib.EndShaderMode();
        _shaderOn = false;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        _font?.EndFrame();
    }

    // ---- canvas items ----------------------------------------------------------------------------

    private void DrawImage(Image img, in UiDrawItem item)
    {
        var color = SpaceConversion.ToColor(item.Color);
        var bounds = Bounds(item);
        var name = img.sprite;
        Texture2D? tex = string.IsNullOrEmpty(name) ? null : Picture(name);
        // A scene without terrain has no map, and then nothing is drawn; other missing pictures go
        // on as a plain panel.
        if (tex == null && name == TerrainMap.SpriteName) return;
        // A missing picture counts as nine-sliced, because the "panel" picture takes its place
        // below.
        var nine = tex == null || SpritePictures.InfoOf(name!).NineSlice;
        var fill = img.type == ImageType.Filled ? Math.Clamp(img.fillAmount, 0f, 1f) : 1f;
        if (fill <= 0f) return;

        // Nine-sliced pictures are drawn upright in the item's bounding box. A radial fill cannot
        // be made by cropping that box, so it takes the four-corner path further down.
        if (nine && (img.type != ImageType.Filled || img.fillMethod != FillMethod.Radial360))
        {
            // Cropping comes before slicing, so a partly filled bar keeps rounded corners at its
            // cut end instead of being sliced through.
            if (fill < 1f) bounds = CropBounds(bounds, img.fillMethod, img.fillOrigin, fill);
            var panel = tex ?? _sprites.Get("panel")!.Value;
            var border = tex == null ? SpritePictures.InfoOf("panel").Border : SpritePictures.InfoOf(name!).Border;
            // The border is in picture pixels, and 0.45 of it becomes the drawn radius in canvas
            // units: a border of 40 gives 18 units, or 27 pixels at item scale 1 and _k 1.5.
            var radius = CoversScreen(bounds) ? 0f : (tex == null ? PanelRadius : border * 0.45f) * item.Scale * _k;
            // With practically no radius, the default white texture gives a flat rectangle in the
            // item's colour.
            if (radius <= 0.5f) Quad(Rlgl.GetTextureIdDefault(), bounds, 0, 0, 1, 1, color);
            else NineSlice(panel, bounds, radius, border / (float)SpritePictures.Size, color);
            return;
        }

        var id = tex?.Id ?? Rlgl.GetTextureIdDefault();
        var (bl, tl, tr, br) = Corners(item);
        // Shrinks the longer side around its middle until the area is square, like the pictures.
        // With w = 200 and h = 100, c is 0.25, so the picture spans 0.25 to 0.75 of the width. The
        // tuple's right side is evaluated in full before anything is assigned, so each Lerp sees
        // the old corners.
        if (img.preserveAspect)
        {
            var w = (br - bl).Length();
            var h = (tl - bl).Length();
            if (w > h && w > 0f) { var c = (1f - h / w) * 0.5f; (bl, br, tl, tr) = (Vector2.Lerp(bl, br, c), Vector2.Lerp(bl, br, 1f - c), Vector2.Lerp(tl, tr, c), Vector2.Lerp(tl, tr, 1f - c)); }
            else if (h > w && h > 0f) { var c = (1f - w / h) * 0.5f; (bl, tl, br, tr) = (Vector2.Lerp(bl, tl, c), Vector2.Lerp(bl, tl, 1f - c), Vector2.Lerp(br, tr, c), Vector2.Lerp(br, tr, 1f - c)); }
        }
        if (img.type == ImageType.Filled && fill < 1f)
        {
            if (img.fillMethod == FillMethod.Radial360) RadialFill(id, bl, tl, tr, br, fill, img.fillOrigin, img.fillClockwise, color);
            else
            {
                var (s0, t0, s1, t1) = FillRange(img.fillMethod, img.fillOrigin, fill);
                QuadLocal(id, bl, tl, tr, br, s0, t0, s1, t1, color);
            }
            return;
        }
        QuadLocal(id, bl, tl, tr, br, 0f, 0f, 1f, 1f, color);
    }

    /// <summary>
    /// Gives the visible part in local coordinates, s to the right and t up. Origin 1 means right
    /// or top, and any other value left or bottom: horizontal, origin 1 and f = 0.3 give s from 0.7
    /// to 1. The picture is uncovered, not squeezed, as the same range picks the texture part.
    /// </summary>
    private static (float S0, float T0, float S1, float T1) FillRange(FillMethod m, int origin, float f) => m switch
    {
        FillMethod.Horizontal => origin == 1 ? (1f - f, 0f, 1f, 1f) : (0f, 0f, f, 1f),
        _ => origin == 1 ? (0f, 1f - f, 1f, 1f) : (0f, 0f, 1f, f),
    };

    /// <summary>
    /// The counterpart of FillRange for upright boxes. A box at y = 100 with height 200, filled
    /// 0.25 from the bottom, becomes y = 250 with height 50.
    /// </summary>
    private static Rectangle CropBounds(Rectangle r, FillMethod m, int origin, float f)
    {
        if (m == FillMethod.Horizontal)
        {
            var w = r.Width * f;
            return origin == 1 ? new Rectangle(r.X + r.Width - w, r.Y, w, r.Height) : new Rectangle(r.X, r.Y, w, r.Height);
        }
        var h = r.Height * f;
        // Window y runs down: "from the bottom" keeps the lower part.
        return origin == 1 ? new Rectangle(r.X, r.Y, r.Width, h) : new Rectangle(r.X, r.Y + r.Height - h, r.Width, h);
    }

    /// <summary>A rectangle over the whole screen (a fade or a backdrop) keeps square corners.</summary>
    private bool CoversScreen(Rectangle r) => r.Width >= _screenWidth * _k - 2f && r.Height >= _screenHeight * _k - 2f;

    /// <summary>
    /// Text is set in the item's bounding box, so it stays upright even when the item is turned.
    /// Sizes below one pixel are skipped.
    /// </summary>
    private void DrawText(Text t, in UiDrawItem item)
    {
        if (_font == null || string.IsNullOrEmpty(t.text)) return;
        var b = Bounds(item);
        var size = t.fontSize * item.Scale * _k;
        if (size < 1f) return;
        DrawTextBlock(t.text, b, size, t.alignment, SpaceConversion.ToColor(item.Color), wrap: true);
    }

    private void DrawTextBlock(string text, Rectangle box, float size, TextAnchor anchor, Color color, bool wrap)
    {
        if (_font == null) return;
        _layout.Layout(text, size, box.Width, wrap, _advance);
        var lineHeight = size * TextLayout.LineHeight;
        var blockHeight = lineHeight * _layout.Lines.Count;
        // Light text gets a faint drop shadow, so it reads over a bright sky as well as on a panel.
        var light = color.R + color.G + color.B > 540;
        var shadow = new Color(0, 0, 0, (int)(color.A * 0.35f));
        var offset = MathF.Max(1f, MathF.Round(size * 0.05f));
        var top = TextLayout.BlockY(anchor, box.Y, box.Height, blockHeight);
        Shade(perPixel: true);
        for (var pass = light ? 0 : 1; pass < 2; pass++)
        {
            var y = top;
            var d = pass == 0 ? offset : 0f;
            var c = pass == 0 ? shadow : color;
            foreach (var line in _layout.Lines)
            {
                var x = TextLayout.LineX(anchor, box.X, box.Width, line.Width);
                for (var i = line.Start; i < line.End;)
                {
                    var cp = TextLayout.CodepointAt(text, i, out var len);
                    var a = _font.Advance(cp, size);
                    if (a > 0f)
                    {
                        if (cp != ' ') _font.DrawGlyph(cp, new Vector2(MathF.Round(x) + d, MathF.Round(y + size * 0.06f) + d), size, c);
                        x += a;
                    }
                    i += len;
                }
                y += lineHeight;
            }
        }
    }

    // ---- immediate-mode GUI -----------------------------------------------------------------------

    private void DrawGui(in GuiCommand cmd)
    {
        // The clip is set directly here, past ApplyMask, so the remembered mask no longer
        // describes it.
        _currentMask = int.MinValue;
        var c = cmd.Clip;
        // GUI rectangles run down from the top, so top and bottom swap for the shader: with a
        // screen height of 720 and _k 1, a clip from y = 100 to 300 becomes 420 to 620.
        SetClip(new Vector4(c.x * _k, (_screenHeight - c.yMax) * _k, c.xMax * _k, (_screenHeight - c.y) * _k), new Vector3(0, 0, -1));
        var r = new Rectangle(cmd.Rect.x * _k, cmd.Rect.y * _k, cmd.Rect.width * _k, cmd.Rect.height * _k);
        var style = cmd.Style;
        if (cmd.Kind != GuiCommandKind.Label || style.background != null || style.backgroundColor.a > 0f)
        {
            // An unknown background picture falls through to the background colour, if that is
            // visible.
            if (style.background != null && Picture(style.background) is { } tex)
            {
                var info = SpritePictures.InfoOf(style.background);
                if (info.NineSlice) NineSlice(tex, r, info.Border * 0.45f * _k, info.Border / (float)SpritePictures.Size, Color.White);
                else Quad(tex.Id, r, 0, 0, 1, 1, Color.White);
            }
            else if (style.backgroundColor.a > 0f)
            {
                DrawPanel(r, style.backgroundColor, 6f * _k);
            }
        }
        if (!string.IsNullOrEmpty(cmd.Text) && cmd.Kind != GuiCommandKind.Group)
        {
            var size = style.EffectiveFontSize * _k;
            var pad = cmd.Kind == GuiCommandKind.Box ? 4f * _k : 0f;
            // Padding may use up a tiny box; the minimum of 1 keeps the width and height given to
            // the layout positive.
            var box = new Rectangle(r.X + pad, r.Y + pad, MathF.Max(1f, r.Width - 2 * pad), MathF.Max(1f, r.Height - 2 * pad));
            DrawTextBlock(cmd.Text, box, size, style.alignment, SpaceConversion.ToColor(style.textColor), wrap: true);
        }
    }

    /// <summary>An interface picture by name; the map picture is the running scene's own.</summary>
    private Texture2D? Picture(string name) => name == TerrainMap.SpriteName ? (_rt != null ? _map.Get(_rt) : null) : _sprites.Get(name);

    // ---- masks --------------------------------------------------------------------------------------

    private void ApplyMask(int index, IReadOnlyList<UiMaskArea> masks)
    {
        if (index == _currentMask) return;
        _currentMask = index;
        if (index < 0 || index >= masks.Count)
        {
            SetClip(new Vector4(-1e6f, -1e6f, 1e6f, 1e6f), new Vector3(0, 0, -1));
            return;
        }
        var m = masks[index];
        var b = m.ScreenBounds;
        // Mask bounds already run upwards like gl_FragCoord, so they are scaled but not flipped.
        // The rectangle comes from this mask alone; just the circle is looked for along its
        // parents.
        var rect = new Vector4(b.x * _k, b.y * _k, b.xMax * _k, b.yMax * _k);
        var circle = new Vector3(0, 0, -1);
        // The innermost round mask on the chain clips by its circle.
        for (var i = index; i >= 0 && i < masks.Count; i = masks[i].Parent)
        {
            if (!masks[i].Circular) continue;
            circle = new Vector3(masks[i].Center.X * _k, masks[i].Center.Y * _k, masks[i].Radius * _k);
            break;
        }
        SetClip(rect, circle);
    }

    /// <summary>
    /// Clips what follows to a rectangle in window pixels (y up) and a circle (no circle when its
    /// radius is negative). Pictures are cut on the processor; text and panels are cut per pixel by
    /// the clipping shader, which is on only while they draw under a clip that cuts something (the
    /// plain shader costs a rasteriser on the processor a fraction of a pixel's time).
    /// </summary>
    private void SetClip(Vector4 rect, Vector3 circle)
    {
        if (rect == _clipRect && circle == _clipCircle) return;
        Rlgl.DrawRenderBatchActive();
        _clipRect = rect;
        _clipCircle = circle;
        _clipping = circle.Z >= 0f || rect.X > 0.5f || rect.Y > 0.5f || rect.Z < _screenWidth * _k - 0.5f || rect.W < _screenHeight * _k - 0.5f;
        if (!_clipping) return;
        Raylib.SetShaderValue(_shader, _locRect, rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locCircle, circle, ShaderUniformDataType.Vec3);
    }

    /// <summary>Turns the clipping shader on for what is cut per pixel (<paramref name="perPixel"/>) under a clip, off otherwise.</summary>
    private void Shade(bool perPixel)
    {
        var on = perPixel && _clipping;
        if (on == _shaderOn) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Raylib.BeginShaderMode(_shader);
        else Raylib.EndShaderMode();
        _shaderOn = on;
    }

    // ---- geometry -----------------------------------------------------------------------------------

    /// <summary>The item's corners in target pixels (origin top-left, y down).</summary>
    private (Vector2 BL, Vector2 TL, Vector2 TR, Vector2 BR) Corners(in UiDrawItem item) =>
        (ToTarget(item.BottomLeft), ToTarget(item.TopLeft), ToTarget(item.TopRight), ToTarget(item.BottomRight));

    /// <summary>
    /// Flips y as well as scaling: with a screen height of 720 and _k 1.5, the point (100, 700)
    /// becomes (150, 30).
    /// </summary>
    private Vector2 ToTarget(Vec2 screen) => new(screen.X * _k, (_screenHeight - screen.Y) * _k);

    /// <summary>
    /// The smallest upright box around the corners. Taking the minimum and maximum keeps width and
    /// height from going negative for mirrored items.
    /// </summary>
    private Rectangle Bounds(in UiDrawItem item)
    {
        var (bl, tl, tr, br) = Corners(item);
        var min = Vector2.Min(Vector2.Min(bl, tl), Vector2.Min(tr, br));
        var max = Vector2.Max(Vector2.Max(bl, tl), Vector2.Max(tr, br));
        return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private void DrawPanel(Rectangle r, Color4 color, float radius)
    {
        var c = SpaceConversion.ToColor(color);
        if (CoversScreen(r) || radius <= 0.5f) Quad(Rlgl.GetTextureIdDefault(), r, 0, 0, 1, 1, c);
        else NineSlice(_sprites.Get("panel")!.Value, r, radius, SpritePictures.InfoOf("panel").Border / (float)SpritePictures.Size, c);
    }

    private void NineSlice(Texture2D tex, Rectangle r, float radius, float uvBorder, Color c)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        Span<float> xs = stackalloc float[] { r.X, r.X + radius, r.X + r.Width - radius, r.X + r.Width };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + radius, r.Y + r.Height - radius, r.Y + r.Height };
        Span<float> us = stackalloc float[] { 0f, uvBorder, 1f - uvBorder, 1f };
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                Quad(tex.Id, new Rectangle(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), us[i], us[j], us[i + 1], us[j + 1], c);
            }
        }
    }

    /// <summary>An axis-aligned quad with texture coordinates u0,v0 (top-left) to u1,v1.</summary>
    private void Quad(uint texture, Rectangle r, float u0, float v0, float u1, float v1, Color c)
    {
        Shade(perPixel: true);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(r.X, r.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(r.X, r.Y + r.Height);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(r.X + r.Width, r.Y + r.Height);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(r.X + r.Width, r.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The part (s0..s1, t0..t1) of a picture spanned by four corners; s runs right, t up. Inside a
    /// mask only the part within the mask's rectangle is handed on (a map far larger than its round
    /// window would otherwise be shaded whole, to be thrown away pixel by pixel).
    /// </summary>
    private void QuadLocal(uint texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, float s0, float t0, float s1, float t1, Color c)
    {
        Shade(perPixel: false);
        if (_clipping && ClippedQuad(texture, bl, tl, tr, br, s0, t0, s1, t1, c)) return;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vert(bl, tl, tr, br, s0, t1);
        Vert(bl, tl, tr, br, s0, t0);
        Vert(bl, tl, tr, br, s1, t0);
        Vert(bl, tl, tr, br, s1, t1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws the quad cut to the clip rectangle as a fan (each wedge a quad with its last corner
    /// doubled); false when it lies wholly inside, to be drawn whole.
    /// </summary>
    private bool ClippedQuad(uint texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, float s0, float t0, float s1, float t1, Color c)
    {
        // The clip rectangle and circle in target pixels, y down (the shader's are in window pixels, y up).
        var height = _screenHeight * _k;
        var min = new Vector2(_clipRect.X, height - _clipRect.W);
        var max = new Vector2(_clipRect.Z, height - _clipRect.Y);
        Span<Vector4> a = stackalloc Vector4[QuadClip.Most];
        // x, y in target pixels; z, w the local (s, t).
        var circle = _clipCircle.Z >= 0f ? new Vector3(_clipCircle.X, height - _clipCircle.Y, _clipCircle.Z) : _clipCircle;
        var n = QuadClip.Clip(Corner(bl, tl, tr, br, s0, t1), Corner(bl, tl, tr, br, s0, t0), Corner(bl, tl, tr, br, s1, t0), Corner(bl, tl, tr, br, s1, t1), min, max, circle, a);
        if (n < 0) return false;
        if (n < 3) return true;
        Rlgl.CheckRenderBatchLimit((n - 2) * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 1; i + 1 < n; i++)
        {
            Emit(a[0]);
            Emit(a[i]);
            Emit(a[i + 1]);
            Emit(a[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;

        static Vector4 Corner(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, float s, float t)
        {
            var p = Vector2.Lerp(Vector2.Lerp(bl, br, s), Vector2.Lerp(tl, tr, s), t);
            return new Vector4(p.X, p.Y, s, t);
        }

        static void Emit(Vector4 v)
        {
            Rlgl.TexCoord2f(v.Z, 1f - v.W);
            Rlgl.Vertex2f(v.X, v.Y);
        }
    }

    /// <summary>
    /// Places a local point by blending along the bottom and top edges and then between them, so
    /// turned or skewed corners work too. The v coordinate is flipped because texture rows start at
    /// the top: t = 0.25 reads v = 0.75.
    /// </summary>
    private static void Vert(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, float s, float t)
    {
        var bottom = Vector2.Lerp(bl, br, s);
        var top = Vector2.Lerp(tl, tr, s);
        var p = Vector2.Lerp(bottom, top, t);
        Rlgl.TexCoord2f(s, 1f - t);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A radial fill around the centre: <paramref name="fill"/> of a full turn from the origin side, clockwise or not.</summary>
    private void RadialFill(uint texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, float fill, int origin, bool clockwise, Color c)
    {
        Shade(perPixel: true);
        // Start direction in local (s right, t up) space: 0 bottom, 1 left, 2 top, 3 right.
        var startDeg = origin switch { 0 => 180f, 1 => 270f, 3 => 90f, _ => 0f };
        var sweep = 360f * fill;
        var steps = Math.Max(2, (int)MathF.Ceiling(sweep / 6f));
        // Each wedge is a quad with its last corner doubled: raylib keeps the texture across quads,
        // while switching to triangles would start an untextured draw.
        Rlgl.CheckRenderBatchLimit(steps * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var prev = Edge(startDeg);
        for (var i = 1; i <= steps; i++)
        {
            var a = startDeg + (clockwise ? 1f : -1f) * sweep * i / steps;
            var next = Edge(a);
            Vert(bl, tl, tr, br, 0.5f, 0.5f);
            Vert(bl, tl, tr, br, prev.X, prev.Y);
            Vert(bl, tl, tr, br, next.X, next.Y);
            Vert(bl, tl, tr, br, next.X, next.Y);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre at <paramref name="deg"/> (0 up, clockwise) leaves the unit square, in local (s, t).</summary>
    private static Vector2 Edge(float deg)
    {
        var a = deg * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
        // Dividing by the larger component stretches the direction to the square's border: 90
        // degrees gives (1, 0.5) and 45 degrees the corner (1, 1). For a unit vector this is at
        // least about 0.7, so it cannot divide by zero.
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d / m * 0.5f;
    }

    /// <summary>
    /// Must run while the window is still open, since textures and a shader are released on the
    /// GPU.
    /// </summary>
    public void Dispose()
    {
        _sprites.Dispose();
        _map.Dispose();
        Raylib.UnloadShader(_shader);
    }
}
