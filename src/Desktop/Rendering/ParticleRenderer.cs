/*
 * Keeps a pool of puffs or a ribbon trail for each particle emitter, plus one box of weather drops
 * that follows the camera, and draws them through raylib's immediate-mode quads. Simulate runs
 * first in a frame: it finds or creates an emitter's state, spawns into it, ages it, and stores
 * the camera position and weather kind that Draw then reads. DrawShadows and Draw share one radial
 * puff texture and put the depth mask and face culling back on when they finish. Quads and Batches
 * build up across both draw methods, so ResetCounts has to come before them in a frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Rendering;
using Engine.SceneGraph;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace Desktop.Rendering;

/// <summary>
/// Simulates and draws every particle emitter as soft camera-facing puffs (streaks as ribbons),
/// the weather around the camera and the glow of runway lights at dusk and night.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private const int WeatherCount = 1800;
    /// <summary>
    /// Edge length of the weather cube; offsets run from -30 to 30 around the camera on each axis.
    /// </summary>
    private const float WeatherBox = 60f;
    private readonly Dictionary<ParticleEmitter, EmitterState> _states = new(64);
    /// <summary>
    /// Filled and emptied within one Simulate, so states are removed only after the loop over
    /// _states has ended.
    /// </summary>
    private readonly List<ParticleEmitter> _gone = new(32);
    // Emitters come and go with every burst of smoke or splash; their states are kept for the next.
    private readonly Stack<EmitterState> _spare = new(64);
    private const int SpareAtStart = 12;
    private readonly Vector3[] _weather = new Vector3[WeatherCount];
    private readonly Texture2D _puff;
    private WeatherKind _weatherKind;
    /// <summary>
    /// State of the xorshift generator in Rand. It must not be zero, because shifts and xors of
    /// zero stay zero; the fixed seed gives the same sequence each run.
    /// </summary>
    private uint _rng = 12345u;
    private Vector3 _cameraPos;

    public ParticleRenderer()
    {
        // White throughout, with alpha falling from the centre to nothing at the rim, so vertex
        // colour alone decides a puff's hue. The CPU image is freed once the texture has been made
        // from it.
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        _puff = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_puff, TextureFilter.Bilinear);
        for (var i = 0; i < SpareAtStart; i++) _spare.Push(new EmitterState());
        for (var i = 0; i < WeatherCount; i++) _weather[i] = new Vector3(Rand() - 0.5f, Rand() - 0.5f, Rand() - 0.5f) * WeatherBox;
    }

    /// <summary>
    /// Counts emitter puffs only; weather drops and trail points are not included.
    /// </summary>
    public int LiveParticles { get; private set; }

    /// <summary>Quads and batches handed to GL by the last shadows and particles drawn.</summary>
    public int Quads { get; private set; }

    public int Batches { get; private set; }

    /// <summary>Starts the counts of a frame's drawing.</summary>
    public void ResetCounts() => Quads = Batches = 0;

    /// <summary>Ends a batch of quads begun when <see cref="Quads"/> read <paramref name="quadsBefore"/>: counted when it held any.</summary>
    private void EndBatch(int quadsBefore)
    {
        // Flushes even when no quad was added, so what is pending is drawn under the blend mode
        // and texture the caller still has set. Callers therefore end the blend mode only after
        // this.
        Rlgl.DrawRenderBatchActive();
        if (Quads > quadsBefore) Batches++;
    }

    /// <summary>The share of particles emitted (the graphics quality's density).</summary>
    public float Density { get; set; } = 1f;

    /// <summary>
    /// Call once per frame, before Draw. Without a camera the emitters still advance, but the
    /// weather and _cameraPos stay as they were.
    /// </summary>
    public void Simulate(RenderWorld world, Runtime rt, float realDelta, Camera? cam)
    {
        // A long hitch advances the particles by at most 0.1 s. Emitters follow the game clock,
        // while the weather below follows the real frame time.
        var dt = Math.Clamp(rt.Clock.FrameDeltaTime, 0f, 0.1f);
        _weatherKind = rt.Scene.Environment.weather;
        if (cam != null)
        {
            var newPos = SpaceConversion.ToRaylib(cam.Node.Position);
            SimulateWeather(newPos - _cameraPos, Math.Clamp(realDelta, 0f, 0.1f));
            // Stored even in clear weather, so the next camera move is measured from the last
            // frame and not from when the weather last ran.
            _cameraPos = newPos;
        }
        foreach (var e in world.Emitters)
        {
            if (!_states.TryGetValue(e, out var s))
            {
                s = _spare.Count > 0 ? _spare.Pop() : new EmitterState();
                _states[e] = s;
            }
            s.Seen = true;
            Emit(e, s, dt);
        }
        var live = 0;
        foreach (var (e, s) in _states)
        {
            // An emitter that has left the world keeps its state until its last puff and trail
            // point are gone. The test comes before Step, so a state emptied in this frame is
            // released in the next one.
            if (!s.Seen && s.Count == 0 && s.TrailCount == 0) _gone.Add(e);
            // Cleared for the next frame, where only emitters still in the world set it again.
            s.Seen = false;
            Step(e.kind, s, dt);
            live += s.Count;
        }
        foreach (var e in _gone)
        {
            if (_states.Remove(e, out var gone)) _spare.Push(gone.Reset());
        }
        _gone.Clear();
        LiveParticles = live;
    }

    /// <summary>
    /// Adds this frame's share of new particles, or for streaks a new trail point. A frame's count
    /// is the burst, if one was triggered, plus the whole particles due from the steady rate.
    /// </summary>
    private void Emit(ParticleEmitter e, EmitterState s, float dt)
    {
        var node = e.Node;
        var pos = SpaceConversion.ToRaylib(node.Position);
        var fwd = SpaceConversion.ToRaylib(node.Forward);
        if (e.kind == ParticleKind.Streaks)
        {
            s.TrailClock += dt;
            // Trail points are at least 0.03 s apart; with TrailLife at 0.18 s only about seven
            // are alive at once, well under the ring's capacity.
            if (e.emitting && s.TrailClock >= 0.03f)
            {
                s.TrailClock = 0f;
                s.PushTrail(pos);
            }
            return;
        }
        var n = 0;
        // A changed PlayCount triggers one burst, however far it moved since the last frame. A
        // fresh state starts at 0, so an emitter already played before it was first seen bursts
        // now.
        if (s.PlayCount != e.PlayCount)
        {
            s.PlayCount = e.PlayCount;
            // Low density thins a burst but never removes it: a burst of 3 at density 0.25 gives
            // 0.75, cut to 0, then raised to 1.
            n += e.burst > 0 ? Math.Max(1, (int)(e.burst * Density)) : 0;
        }
        if (e.emitting && e.rate > 0f)
        {
            s.Accumulator += e.rate * Density * dt;
            // The fraction carries over, so slow rates still emit: at 50 per second and 0.016 s a
            // frame adds 0.8, giving 0 particles, then 1 with 0.6 left.
            var whole = (int)s.Accumulator;
            s.Accumulator -= whole;
            n += whole;
        }
        // Particles above 400 in one frame are dropped, not carried over.
        n = Math.Min(n, 400);
        for (var i = 0; i < n; i++) Spawn(e, s, pos, fwd);
    }

    /// <summary>
    /// Builds one particle from its kind's look, with random variation: life 0.7 to 1.3 times the
    /// look's, size 0.75 to 1.25 times the emitter's. The emitter's tint is copied here, so a later
    /// change to it affects only new particles.
    /// </summary>
    private void Spawn(ParticleEmitter e, EmitterState s, Vector3 pos, Vector3 fwd)
    {
        var alt = ParticleLook.HasAlternate(e.kind) && Rand() < 0.45f;
        var look = ParticleLook.Of(e.kind, alt);
        var rnd = new Vector3(Rand() * 2f - 1f, Rand() * 2f - 1f, Rand() * 2f - 1f);
        // Only exhaust smoke gets a directed push, backwards from the node; other kinds move by
        // random spread and the look's upward speed.
        var vel = look.Speed * (e.kind == ParticleKind.ExhaustSmoke ? -fwd : Vector3.Zero) + rnd * look.Speed * look.Spread + new Vector3(0, look.Up, 0);
        var start = pos;
        if (e.kind is ParticleKind.Rain or ParticleKind.Snow)
        {
            // Rain and snow start in a square around the emitter and up to 10 units above it: 25
            // units wide at size 1, and never narrower than 5.
            var r = 25f * MathF.Max(0.2f, e.size);
            start = pos + new Vector3((Rand() - 0.5f) * r, Rand() * 10f, (Rand() - 0.5f) * r);
        }
        else if (e.kind is ParticleKind.Fire or ParticleKind.WaterCurtain or ParticleKind.Smoke)
        {
            start = pos + new Vector3(Rand() - 0.5f, 0f, Rand() - 0.5f) * 3f * e.size;
        }
        var size = e.size * (0.75f + Rand() * 0.5f);
        s.Add(new Particle
        {
            Position = start,
            Velocity = vel,
            Life = look.Life * (0.7f + Rand() * 0.6f),
            Size = size,
            Alternate = alt,
            Tint = e.tint,
        });
    }

    private static void Step(ParticleKind kind, EmitterState s, float dt)
    {
        // Runs backwards because RemoveAt moves the last particle into the freed slot; that one
        // has already been stepped, so none is skipped or stepped twice.
        for (var i = s.Count - 1; i >= 0; i--)
        {
            ref var p = ref s.Items[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                s.RemoveAt(i);
                continue;
            }
            var look = ParticleLook.Of(kind, p.Alternate);
            p.Velocity.Y -= look.Gravity * dt;
            // The floor at zero keeps strong drag from reversing the motion: drag 15 over 0.1 s
            // would otherwise give a factor of -0.5.
            p.Velocity *= MathF.Max(0f, 1f - look.Drag * dt);
            p.Position += p.Velocity * dt;
        }
        s.AgeTrail(dt);
    }

    /// <summary>
    /// Moves the drops as offsets from the camera. Subtracting the camera's own move keeps them
    /// still in the world as the camera flies, and wrapping brings a drop that leaves one side of
    /// the box in at the other.
    /// </summary>
    private void SimulateWeather(Vector3 cameraMove, float dt)
    {
        if (_weatherKind == WeatherKind.Clear) return;
        var fall = _weatherKind == WeatherKind.Rain ? new Vector3(-1f, -20f, 0f) : new Vector3(0.6f, -1.6f, 0.3f);
        var half = WeatherBox / 2f;
        for (var i = 0; i < WeatherCount; i++)
        {
            var p = _weather[i] + fall * dt - cameraMove;
            // Each flake sways with a phase taken from its index and height, so they do not drift
            // in step.
            if (_weatherKind == WeatherKind.Snow) p.X += MathF.Sin(i * 1.7f + p.Y * 0.3f) * dt * 0.6f;
            p.X = Wrap(p.X, half);
            p.Y = Wrap(p.Y, half);
            p.Z = Wrap(p.Z, half);
            _weather[i] = p;
        }
    }

    /// <summary>
    /// Shifts by one box width at most: with half at 30, 31 becomes -29.
    /// </summary>
    private static float Wrap(float v, float half)
    {
        if (v < -half) return v + 2f * half;
        if (v > half) return v - 2f * half;
        return v;
    }

    /// <summary>
    /// Needs the camera position from this frame's Simulate, which fog, weather and ribbons use.
    /// The view direction must not be parallel to the camera's up vector, or the right axis has no
    /// length to normalise.
    /// </summary>
    public void Draw(Camera3D cam, in EnvironmentPalette palette, List<Vector3> runwayLights)
    {
        var forward = Vector3.Normalize(cam.Target - cam.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, cam.Up));
        var up = Vector3.Cross(right, forward);
        // Quads still waiting in the batch are drawn before the state changes, so they keep the
        // depth and culling settings they were queued under.
        Rlgl.DrawRenderBatchActive();
        // Depth is still tested, so solid things hide particles, but particles write none and so
        // do not cut holes in each other.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Pass 1: alpha-blended puffs, pass 2: additive flames and lights.
        for (var pass = 0; pass < 2; pass++)
        {
            var quadsBefore = Quads;
            Raylib.BeginBlendMode(pass == 0 ? BlendMode.Alpha : BlendMode.Additive);
            Rlgl.SetTexture(_puff.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var (e, s) in _states)
            {
                // The material's tint is read as the particles are drawn, so a fade shows at once.
                var tint = e.MaterialTint(pass);
                if (s.Count == 0 || tint.a <= 0f) continue;
                for (var i = 0; i < s.Count; i++)
                {
                    ref var p = ref s.Items[i];
                    var look = ParticleLook.Of(e.kind, p.Alternate);
                    // Both passes walk the same particles, and each is drawn in the one that
                    // matches its look; an alternate look may blend differently from its emitter's
                    // main one.
                    if (look.Additive != (pass == 1)) continue;
                    // Below 1 for a particle with a positive life, since Step removes it once its
                    // age reaches its life.
                    var t = p.Age / p.Life;
                    var c = Color4.Lerp(look.StartColor, look.EndColor, t);
                    c = new Color4(c.r * p.Tint.r * tint.r, c.g * p.Tint.g * tint.g, c.b * p.Tint.b * tint.b, c.a * p.Tint.a * MathF.Min(tint.a, 1f) * FogFade(p.Position, palette));
                    var size = p.Size * (look.StartSize + (look.EndSize - look.StartSize) * t);
                    // The streak's length follows the speed: 10 units per second at stretch 1
                    // gives 0.5 units.
                    if (look.Stretch > 0f) Streak(p.Position, p.Velocity * (0.05f * look.Stretch), right, up, size, c);
                    else Quad(p.Position, right, up, size, c);
                }
            }
            if (pass == 0 && _weatherKind != WeatherKind.Clear) DrawWeather(right, up);
            if (pass == 1 && palette.Night)
            {
                var glow = new Color4(1f, 0.86f, 0.55f, 0.9f);
                foreach (var l in runwayLights) Quad(l, right, up, 2.2f, glow);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            EndBatch(quadsBefore);
            Raylib.EndBlendMode();
        }
        // Streak ribbons (untextured, alpha blended).
        var ribbonsBefore = Quads;
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (e, s) in _states)
        {
            // A ribbon segment needs two points.
            if (e.kind != ParticleKind.Streaks || s.TrailCount < 2) continue;
            DrawTrail(e, s);
        }
        Rlgl.End();
        EndBatch(ribbonsBefore);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Soft ground shadows: flat dark patches with the puff's fall-off, each given by centre, half axes and alpha.</summary>
    public void DrawShadows(List<(Vector3 Center, Vector3 Forward, Vector3 Right, float Alpha)> shadows)
    {
        // Returns before touching any render state when there is nothing to draw.
        if (shadows.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(_puff.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (c, f, r, a) in shadows)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Quads++;
            Rlgl.Color4ub(10, 20, 10, (byte)(Math.Clamp(a, 0f, 1f) * 255f));
            // Forward and Right are half axes, so the patch spans twice each of them, with the
            // puff's dark centre on the given centre.
            Rlgl.TexCoord2f(0, 0); Vertex(c + f - r);
            Rlgl.TexCoord2f(0, 1); Vertex(c - f - r);
            Rlgl.TexCoord2f(1, 1); Vertex(c - f + r);
            Rlgl.TexCoord2f(1, 0); Vertex(c + f + r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The zero is right only while no quads were counted since ResetCounts; if shadows were
        // drawn after other quads, an empty batch could be counted.
        EndBatch(0);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawWeather(Vector3 right, Vector3 up)
    {
        var rain = _weatherKind == WeatherKind.Rain;
        var c = rain ? new Color4(0.78f, 0.82f, 0.9f, 0.45f) : new Color4(1f, 1f, 1f, 0.9f);
        // Indexes _weather directly, so Density must not exceed 1. Lower values draw the first
        // part of the array, though all drops are still simulated.
        var count = (int)(WeatherCount * Density);
        for (var i = 0; i < count; i++)
        {
            var p = _cameraPos + _weather[i];
            if (rain) Streak(p, new Vector3(-0.05f, -1f, 0f) * 0.9f, right, up, 0.05f, c);
            else Quad(p, right, up, 0.16f, c);
        }
    }

    /// <summary>
    /// Draws a quad between each pair of neighbouring points, oldest first, turned to face the
    /// camera. Colour is set per end, so alpha fades smoothly along the ribbon: at 0.09 s, half of
    /// TrailLife, it is 0.4 of the tint's.
    /// </summary>
    private void DrawTrail(ParticleEmitter e, EmitterState s)
    {
        const float life = EmitterState.TrailLife;
        var width = 0.18f * MathF.Max(0.2f, e.size);
        var m = e.MaterialTint(0);
        var tint = new Color4(e.tint.r * m.r, e.tint.g * m.g, e.tint.b * m.b, e.tint.a * Math.Clamp(m.a, 0f, 1f));
        for (var i = 0; i + 1 < s.TrailCount; i++)
        {
            var (a, ageA) = s.Trail(i);
            var (b, ageB) = s.Trail(i + 1);
            var dir = b - a;
            // Points that coincide, or a segment pointing straight at the camera, give no usable
            // side direction; normalising a zero vector would yield NaN corners.
            if (dir.LengthSquared() < 1e-6f) continue;
            var side = Vector3.Cross(dir, _cameraPos - a);
            if (side.LengthSquared() < 1e-8f) continue;
            // This is half the ribbon's width: at size 1 it reaches 0.18 to each side, 0.36 in
            // all.
            side = Vector3.Normalize(side) * width;
            var ca = SpaceConversion.ToColor(tint.WithAlpha(tint.a * 0.8f * MathF.Max(0f, 1f - ageA / life)));
            var cb = SpaceConversion.ToColor(tint.WithAlpha(tint.a * 0.8f * MathF.Max(0f, 1f - ageB / life)));
            Rlgl.CheckRenderBatchLimit(4);
            Quads++;
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
            Rlgl.Vertex3f(a.X - side.X, a.Y - side.Y, a.Z - side.Z);
            Rlgl.Vertex3f(a.X + side.X, a.Y + side.Y, a.Z + side.Z);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
            Rlgl.Vertex3f(b.X + side.X, b.Y + side.Y, b.Z + side.Z);
            Rlgl.Vertex3f(b.X - side.X, b.Y - side.Y, b.Z - side.Z);
        }
    }

    /// <summary>
    /// Gives 1 up to the fog's start and 0 from its end on; with fog from 100 to 300, a particle at
    /// 200 keeps half its alpha. The floor of 1 on the range avoids dividing by zero when start and
    /// end coincide.
    /// </summary>
    private float FogFade(Vector3 p, in EnvironmentPalette palette)
    {
        var d = Vector3.Distance(p, _cameraPos);
        var f = Math.Clamp((d - palette.FogStart) / MathF.Max(1f, palette.FogEnd - palette.FogStart), 0f, 1f);
        return 1f - f;
    }

    /// <summary>
    /// Draws a camera-facing square whose full edge is size, centred on c.
    /// </summary>
    private void Quad(Vector3 c, Vector3 right, Vector3 up, float size, Color4 color)
    {
        var col = SpaceConversion.ToColor(color);
        var r = right * (size * 0.5f);
        var u = up * (size * 0.5f);
        // Flushes the batch if four more vertices would not fit, so a quad is never split between
        // two batches.
        Rlgl.CheckRenderBatchLimit(4);
        Quads++;
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(0, 0); Vertex(c - r + u);
        Rlgl.TexCoord2f(0, 1); Vertex(c - r - u);
        Rlgl.TexCoord2f(1, 1); Vertex(c + r - u);
        Rlgl.TexCoord2f(1, 0); Vertex(c + r + u);
    }

    /// <summary>A thin quad along a direction (rain drops, falling water).</summary>
    private void Streak(Vector3 c, Vector3 along, Vector3 right, Vector3 up, float width, Color4 color)
    {
        var col = SpaceConversion.ToColor(color);
        // The cross product of right and up is the view axis, so side lies across both the streak
        // and the line of sight. A streak running along the view axis has no such side and falls
        // back to right. Width is a half width: rain's 0.05 makes a drop 0.1 wide.
        var side = Vector3.Cross(along, Vector3.Cross(right, up));
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * width : right * width;
        Rlgl.CheckRenderBatchLimit(4);
        Quads++;
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // The quad runs from c to c + along. Its leading end samples the puff's opaque centre,
        // while the corners at c sample the clear rim, so the tail is soft at its sides.
        Rlgl.TexCoord2f(0, 0.5f); Vertex(c - side);
        Rlgl.TexCoord2f(0.5f, 0.5f); Vertex(c - side + along);
        Rlgl.TexCoord2f(0.5f, 0.5f); Vertex(c + side + along);
        Rlgl.TexCoord2f(1, 0.5f); Vertex(c + side);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>
    /// Returns a value from 0 up to but not including 1. Only the low 24 bits are used, which a
    /// float holds exactly, so rounding cannot produce 1.
    /// </summary>
    private float Rand()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / (float)0x1000000;
    }

    public void Dispose() => Raylib.UnloadTexture(_puff);

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public bool Alternate;
        public Color4 Tint;
    }

    /// <summary>
    /// One emitter's live puffs, its trail and its emission clocks. Puffs fill the first Count
    /// slots of Items in no fixed order; the trail is a ring buffer whose oldest point is at
    /// _trailStart.
    /// </summary>
    private sealed class EmitterState
    {
        private const int TrailCapacity = 48;
        private readonly Vector3[] _trail = new Vector3[TrailCapacity];
        private readonly float[] _trailAge = new float[TrailCapacity];
        private int _trailStart;
        public Particle[] Items = new Particle[32];
        public int Count;
        public int TrailCount;
        public float Accumulator;
        public float TrailClock;
        public int PlayCount;
        public bool Seen;

        public void Add(in Particle p)
        {
            if (Count == Items.Length)
            {
                // The array doubles from 32 up to 4096; once that is full, new particles are
                // silently dropped.
                if (Count >= 4096) return;
                Array.Resize(ref Items, Count * 2);
            }
            Items[Count++] = p;
        }

        /// <summary>
        /// Fills the gap with the last particle, which avoids shifting the rest but changes their
        /// order.
        /// </summary>
        public void RemoveAt(int i) => Items[i] = Items[--Count];

        /// <summary>As new, keeping the room it has grown.</summary>
        public EmitterState Reset()
        {
            // Old array contents stay in place; with the counts at zero nothing reads them before
            // they are overwritten.
            _trailStart = 0;
            Count = TrailCount = PlayCount = 0;
            Accumulator = TrailClock = 0f;
            Seen = false;
            return this;
        }

        public void PushTrail(Vector3 p)
        {
            var idx = (_trailStart + TrailCount) % TrailCapacity;
            if (TrailCount == TrailCapacity)
            {
                // When full, the newest point replaces the oldest: with the start at 5, it moves
                // to 6 and the new point goes to (6 + 48 - 1) % 48 = 5.
                _trailStart = (_trailStart + 1) % TrailCapacity;
                idx = (_trailStart + TrailCount - 1) % TrailCapacity;
            }
            else TrailCount++;
            _trail[idx] = p;
            _trailAge[idx] = 0f;
        }

        /// <summary>
        /// Index 0 is the oldest point and TrailCount - 1 the newest; the caller keeps i in that
        /// range.
        /// </summary>
        public (Vector3 Point, float Age) Trail(int i)
        {
            var idx = (_trailStart + i) % TrailCapacity;
            return (_trail[idx], _trailAge[idx]);
        }

        /// <summary>Seconds a wing-tip streak lasts: a short wisp behind the tip, never reaching the chase camera.</summary>
        public const float TrailLife = 0.18f;

        public void AgeTrail(float dt)
        {
            for (var i = 0; i < TrailCount; i++) _trailAge[(_trailStart + i) % TrailCapacity] += dt;
            // Points are stored oldest first and age together, so dropping from the start until
            // one is young enough removes every expired point.
            while (TrailCount > 0 && _trailAge[_trailStart] > TrailLife)
            {
                _trailStart = (_trailStart + 1) % TrailCapacity;
                TrailCount--;
            }
        }
    }
}
