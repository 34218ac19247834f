/*
 * Simulates short-lived particles for the scene renderer, which calls Update once a frame and then
 * draws from the two matrix arrays. Update turns requests into particles through Emit, lets Dust
 * add its own, and ends with Step, which ages and moves the pool. The private arrays from position
 * to colour run in parallel, one slot per particle, and a slot is in use while its life is above
 * zero. Step packs the survivors to the front of Boxes and Balls, so only the first BoxCount and
 * BallCount entries belong to the current frame.
 */
using System.Numerics;
using TimberIsles.Engine.Rendering;

namespace TimberIsles.Desktop.Rendering;

/// <summary>
/// The effects' particles: one fixed pool (position, velocity, life, colour, size, spin), the oldest
/// slot reused when it is full, moved on the CPU and handed to the renderer as instances of two
/// small shapes (chips and confetti as boxes, puffs and sparkles as balls). Effects come from the
/// game's requests by name; dust comes by itself from under the focus while it moves. Nothing is
/// allocated after construction.
/// </summary>
public sealed class Particles
{
    public const int Capacity = 768;
    const float DustSpacing = 0.06f;
    const float DustSpeed = 1.5f;

    readonly Vector3[] _position = new Vector3[Capacity];
    readonly Vector3[] _velocity = new Vector3[Capacity];
    readonly float[] _life = new float[Capacity];
    readonly float[] _lifetime = new float[Capacity];
    readonly float[] _size = new float[Capacity];
    readonly float[] _gravity = new float[Capacity];
    readonly float[] _spin = new float[Capacity];
    /// <summary>
    /// Extra size gained over a whole life, as a fraction: 1.6 takes a puff towards 2.6 times its
    /// size before the end fade shrinks it.
    /// </summary>
    readonly float[] _grow = new float[Capacity];
    readonly bool[] _ball = new bool[Capacity];
    readonly Color[] _colour = new Color[Capacity];
    /// <summary>
    /// Both arrays are as long as the pool, so either can hold every particle if all are of one
    /// shape.
    /// </summary>
    readonly Matrix4x4[] _boxes = new Matrix4x4[Capacity];
    readonly Matrix4x4[] _balls = new Matrix4x4[Capacity];
    int _next;
    int _live;
    /// <summary>
    /// Must not be zero: the shifts and xors in Next would then yield zero for ever.
    /// </summary>
    uint _seed = 2463534242;
    Vector3 _lastFocus;
    bool _hasFocus;
    float _dustClock;

    public int Live => _live;
    public int BoxCount { get; private set; }
    public int BallCount { get; private set; }
    public Matrix4x4[] Boxes => _boxes;
    public Matrix4x4[] Balls => _balls;

    /// <summary>Takes the frame's requests, emits dust, moves everything by <paramref name="dt"/> and builds the instances.</summary>
    public void Update(EffectRequests requests, KeepInView? focus, float dt)
    {
        // Spawning comes before Step, so a new particle is already aged and moved by dt in its
        // first frame; clearing the requests keeps them from being emitted again next frame.
        for (var i = 0; i < requests.Count; i++) Emit(requests[i]);
        requests.Clear();
        Dust(focus, dt);
        Step(dt);
    }

    public void Emit(in EffectRequest r)
    {
        // A name without a case spawns nothing.
        switch (r.Name)
        {
            case "cut":
                for (var i = 0; i < 10; i++)
                    Spawn(r.Position, Spray(3.2f, 2.5f), WoodChip, Next(0.09f, 0.16f), Next(0.6f, 0.9f), 9f, ball: false);
                for (var i = 0; i < 9; i++)
                    Spawn(r.Position + new Vector3(0f, 1.2f, 0f), Spray(1.8f, 1.2f), Vary(r.Color), Next(0.14f, 0.22f), Next(0.9f, 1.3f), 2.2f, ball: false);
                break;
            case "chaff":
                for (var i = 0; i < 10; i++)
                    Spawn(r.Position, Spray(2.2f, 2.4f), Vary(r.Color), Next(0.07f, 0.12f), Next(0.5f, 0.8f), 6f, ball: false);
                break;
            // The negative gravity speeds these upwards, and also exempts them from the ground
            // stop in Step.
            case "sparkle":
                for (var i = 0; i < 14; i++)
                    Spawn(r.Position + new Vector3(Next(-0.6f, 0.6f), Next(0f, 0.5f), Next(-0.6f, 0.6f)), new Vector3(Next(-0.4f, 0.4f), Next(1.2f, 2.4f), Next(-0.4f, 0.4f)),
                        i % 3 == 0 ? new Color(1f, 1f, 0.9f) : Gold, Next(0.08f, 0.14f), Next(0.5f, 0.8f), -0.5f, ball: true);
                break;
            case "pop":
                for (var i = 0; i < 18; i++)
                {
                    // Directions are 20 degrees apart, so the ring is even and only speed and lift
                    // vary.
                    var a = i * MathF.PI * 2f / 18f;
                    var out_ = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * Next(2.5f, 3.8f);
                    Spawn(r.Position, out_ + new Vector3(0f, Next(2.5f, 4f), 0f), Confetti[i % Confetti.Length], Next(0.12f, 0.18f), Next(0.8f, 1.1f), 7f, ball: false);
                }
                break;
        }
    }

    static readonly Color WoodChip = Color.FromHex("#E0B77A");
    static readonly Color Gold = Color.FromHex("#FFD23F");
    static readonly Color DustColour = Color.FromHex("#F2E8D2");
    static readonly Color[] Confetti = [Color.FromHex("#F25C7A"), Color.FromHex("#FFD23F"), Color.FromHex("#4FC3F7"), Color.FromHex("#7CC24E"), Color.FromHex("#FFFFFF")];

    void Dust(KeepInView? focus, float dt)
    {
        // The dt test also guards the division below. Forgetting the focus means that one which
        // returns elsewhere only records its position first, instead of counting the jump as
        // speed.
        if (focus == null || !focus.IsActiveAndEnabled || dt <= 0f)
        {
            _hasFocus = false;
            return;
        }
        var at = focus.Transform.Position;
        if (!_hasFocus)
        {
            _lastFocus = at;
            _hasFocus = true;
            return;
        }
        var moved = at - _lastFocus;
        _lastFocus = at;
        var speed = new Vector2(moved.X, moved.Z).Length() / dt;
        // Past this line the horizontal move cannot be zero, which the Normalize below relies on.
        if (speed < DustSpeed || at.Y > 1.5f) return;
        _dustClock += dt;
        // At most one puff per update: with dt at 1/60 the clock passes 0.06 on the fourth moving
        // frame, and the surplus is dropped.
        if (_dustClock < DustSpacing) return;
        _dustClock = 0f;
        // Behind the wheels: against the way it moves, a little to either side.
        var back = -Vector3.Normalize(new Vector3(moved.X, 0f, moved.Z));
        var side = new Vector3(-back.Z, 0f, back.X) * (Next(0f, 1f) < 0.5f ? -0.8f : 0.8f);
        var p = new Vector3(at.X, 0.15f, at.Z) + back * 1.3f + side;
        Spawn(p, back * 0.4f + new Vector3(0f, Next(0.3f, 0.7f), 0f), DustColour, Next(0.08f, 0.13f), Next(0.35f, 0.5f), 0f, ball: true, grow: 1.6f);
    }

    void Spawn(Vector3 position, Vector3 velocity, Color colour, float size, float lifetime, float gravity, bool ball, float grow = 0f)
    {
        var i = _next;
        _next = (_next + 1) % Capacity;
        // Overwriting a particle that is still alive leaves the count unchanged, since it was
        // already included.
        if (_life[i] <= 0f) _live++;
        _position[i] = position;
        _velocity[i] = velocity;
        _colour[i] = colour;
        _size[i] = size;
        _life[i] = lifetime;
        _lifetime[i] = lifetime;
        _gravity[i] = gravity;
        _spin[i] = Next(0f, 6.28f);
        _grow[i] = grow;
        _ball[i] = ball;
    }

    void Step(float dt)
    {
        var boxes = 0;
        var balls = 0;
        for (var i = 0; i < Capacity; i++)
        {
            if (_life[i] <= 0f) continue;
            _life[i] -= dt;
            if (_life[i] <= 0f)
            {
                _live--;
                continue;
            }
            _velocity[i].Y -= _gravity[i] * dt;
            // Drag keeps 98% of the velocity at dt = 1/60. The inner Min stops a long frame from
            // turning the factor negative and reversing the motion.
            _velocity[i] *= 1f - MathF.Min(1f, 1.2f * dt);
            _position[i] += _velocity[i] * dt;
            // Nothing falls through the ground: it rests there until its life is out.
            if (_position[i].Y < 0.05f && _gravity[i] > 0f)
            {
                _position[i].Y = 0.05f;
                _velocity[i] = Vector3.Zero;
            }
            _spin[i] += dt * 6f;
            // Age runs from 0 to 1. The scale factor below is 0.4 at age 0.05, full from 0.125 to
            // 0.75, and back to 0.4 at 0.9.
            var age = 1f - _life[i] / _lifetime[i];
            // Grow in quickly, shrink away at the end.
            var s = _size[i] * (1f + _grow[i] * age) * MathF.Min(1f, MathF.Min(age * 8f, (1f - age) * 4f));
            var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromYawPitchRoll(_spin[i], _spin[i] * 0.7f, 0f) * Matrix4x4.CreateTranslation(_position[i]);
            // Transposing moves the translation into the fourth column and leaves the fourth row a
            // constant 0, 0, 0, 1, which is free to carry the colour.
            var t = Matrix4x4.Transpose(m);
            var c = _colour[i];
            t.M41 = c.R;
            t.M42 = c.G;
            t.M43 = c.B;
            t.M44 = 1f;
            if (_ball[i]) _balls[balls++] = t;
            else _boxes[boxes++] = t;
        }
        BoxCount = boxes;
        BallCount = balls;
    }

    Color Vary(Color c)
    {
        // One factor for all three channels changes brightness but not hue; a bright channel may
        // go above 1.
        var k = Next(0.85f, 1.1f);
        return new Color(c.R * k, c.G * k, c.B * k, 1f);
    }

    Vector3 Spray(float across, float up) => new(Next(-across, across), Next(up * 0.6f, up * 1.4f), Next(-across, across));

    // Xorshift: the effects' own chance, apart from the game's seeded one.
    float Next(float min, float max)
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        // The low 24 bits over 2^24 give a fraction from 0 to just under 1, so half of that range
        // lands midway between min and max.
        return min + (max - min) * (_seed & 0xFFFFFF) / 16777216f;
    }
}
