using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// Camera-facing particles (smoke, sparks, dirt spray, flames). It simulates every frame
/// in scaled time whether or not anything draws it, so headless hosts run the same
/// particles as a window. <see cref="Play"/> starts emission; <see cref="Stop"/> ends it and
/// lets live particles finish their lives (or clears them). Both reach particle systems
/// on child objects too, as effect templates made of several systems expect.
///
/// Unless told otherwise before its first frame, a system starts playing by itself on its
/// first frame (<see cref="PlayOnWake"/>); calling Play or Stop first overrides that.
/// </summary>
public sealed class ParticleSystem : Drawable
{
    private const float Gravity = 9.81f;

    private Particle[] _particles = new Particle[64];
    private int _count;
    private bool _playing;
    private bool _controlled;
    private float _elapsed;
    private float _emitDebt;
    private Random? _random;
    private Bounds _bounds;
    private int _maxParticles = 1000;
    private float _emissionRate = 10f;

    /// <summary>Drawn with this material; null draws white alpha-blended particles.</summary>
    public Material? Material { get; set; }

    public bool PlayOnWake { get; set; } = true;

    /// <summary>Keeps emitting after <see cref="Duration"/>; otherwise emission ends there.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds of emission for a system that does not loop.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles born per second while playing.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Live particles at most; births beyond it are skipped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 2f;

    /// <summary>Metres a second at birth, along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = 2f;

    /// <summary>Width of a particle at birth, metres.</summary>
    public FloatRange StartSize { get; set; } = 0.5f;

    public Colour StartColour { get; set; } = Colour.White;

    /// <summary>Multiplies the start colour over each particle's life (alpha fades smoke out); null keeps it.</summary>
    public ColourGradient? ColourOverLifetime { get; set; }

    /// <summary>Size at the end of life as a multiple of the start size (grows linearly toward it).</summary>
    public float EndSizeScale { get; set; } = 1f;

    /// <summary>Fraction of gravity pulling particles down (sparks fall, smoke floats with a small negative value).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the sphere, or of the cone's base disc.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Size of the box shape.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>Seed of this system's own random numbers; by default taken from the host's when it wakes.</summary>
    public int? Seed { get; set; }

    /// <summary>Emitting now.</summary>
    public bool IsEmitting => _playing && (Looping || _elapsed < Duration);

    /// <summary>Playing: from Play until Stop, or for a system that does not loop until its duration ended and its particles died.</summary>
    public bool IsPlaying => _playing && (IsEmitting || _count > 0);

    /// <summary>Any particle alive.</summary>
    public bool IsAlive => _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles (valid until the next frame).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public override Bounds WorldBounds => _bounds;

    public void Play(bool withChildren = true)
    {
        _controlled = true;
        if (!_playing || !IsEmitting)
        {
            _elapsed = 0f;
            _emitDebt = 0f;
        }
        _playing = true;
        if (withChildren)
        {
            ForChildren(ChildCall.Play, clear: false);
        }
    }

    /// <summary>Ends emission; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _controlled = true;
        _playing = false;
        _emitDebt = 0f;
        if (clear)
        {
            _count = 0;
        }
        if (withChildren)
        {
            ForChildren(ChildCall.Stop, clear);
        }
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
        {
            ForChildren(ChildCall.Clear, clear: true);
        }
    }

    /// <summary>Births a number of particles now, playing or not.</summary>
    public void Emit(int count)
    {
        Random random = RandomSource();
        Matrix4x4 world = Transform.LocalToWorldMatrix;
        for (int i = 0; i < count; i++)
        {
            Spawn(random, world);
        }
        UpdateBounds();
    }

    protected internal override void OnStart()
    {
        if (PlayOnWake && !_controlled)
        {
            Play();
        }
    }

    protected internal override void OnFrame() => Simulate(Host.Time.DeltaTime);

    /// <summary>Advances the particles by a time step (the frame hook calls it with the frame's scaled time).</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        float drag = Math.Clamp(1f - (Drag * dt), 0f, 1f);
        Vector3 gravity = new(0f, -Gravity * GravityModifier * dt, 0f);
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[_count - 1];
                _count--;
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * drag;
            p.Position += p.Velocity * dt;
        }
        if (IsEmitting)
        {
            _elapsed += dt;
            _emitDebt += _emissionRate * dt;
            int births = (int)_emitDebt;
            _emitDebt -= births;
            if (births > 0)
            {
                Random random = RandomSource();
                Matrix4x4 world = Transform.LocalToWorldMatrix;
                for (int i = 0; i < births; i++)
                {
                    Spawn(random, world);
                }
            }
        }
        UpdateBounds();
    }

    /// <summary>A particle's colour now: start colour times the gradient at its age.</summary>
    public Colour ColourOf(in Particle p) => ColourOverLifetime == null ? p.StartColour : p.StartColour * ColourOverLifetime.Evaluate(p.NormalizedAge);

    public float SizeOf(in Particle p) => p.StartSize * (1f + ((EndSizeScale - 1f) * p.NormalizedAge));

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPositionOf(in Particle p) => SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    internal override void Collect(ViewBuilder builder)
    {
        if (_count > 0)
        {
            builder.AddParticles(this, _bounds);
        }
    }

    private void Spawn(Random random, in Matrix4x4 world)
    {
        if (_count >= _maxParticles)
        {
            return;
        }
        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(_maxParticles, _particles.Length * 2));
        }
        (Vector3 localPos, Vector3 localDir) = ShapePoint(random);
        float speed = StartSpeed.Lerp(random.NextSingle());
        Vector3 pos = localPos;
        Vector3 vel = localDir * speed;
        if (SimulationSpace == ParticleSpace.World)
        {
            pos = Vector3.Transform(localPos, world);
            vel = Vector3.TransformNormal(localDir, world);
            vel = vel.LengthSquared() > 1e-12f ? Vector3.Normalize(vel) * speed : Vector3.Zero;
        }
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Age = 0f,
            Lifetime = Math.Max(0.001f, StartLifetime.Lerp(random.NextSingle())),
            StartSize = Math.Max(0f, StartSize.Lerp(random.NextSingle())),
            StartColour = StartColour,
        };
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint(Random random)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                Vector3 dir = RandomUnitVector(random);
                return (dir * (ShapeRadius * MathF.Cbrt(random.NextSingle())), dir);
            }
            case ParticleShape.Box:
            {
                var p = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * BoxSize;
                return (p, Vector3.UnitZ);
            }
            default:
            {
                // Directions spread evenly over the cone's cap, births over its base disc.
                float half = Math.Clamp(ConeAngle, 0f, 90f) * MathUtil.Deg2Rad;
                float cosMax = MathF.Cos(half);
                float cos = 1f - (random.NextSingle() * (1f - cosMax));
                float sin = MathF.Sqrt(Math.Max(0f, 1f - (cos * cos)));
                float phi = random.NextSingle() * MathF.Tau;
                var dir = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
                float r = ShapeRadius * MathF.Sqrt(random.NextSingle());
                float phi2 = random.NextSingle() * MathF.Tau;
                return (new Vector3(r * MathF.Cos(phi2), r * MathF.Sin(phi2), 0f), dir);
            }
        }
    }

    private static Vector3 RandomUnitVector(Random random)
    {
        float z = (random.NextSingle() * 2f) - 1f;
        float phi = random.NextSingle() * MathF.Tau;
        float s = MathF.Sqrt(Math.Max(0f, 1f - (z * z)));
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }

    private Random RandomSource()
    {
        if (_random == null)
        {
            int seed = Seed ?? Host.Random.Range(0, int.MaxValue);
            _random = new Random(seed);
        }
        return _random;
    }

    private void UpdateBounds()
    {
        if (_count == 0)
        {
            _bounds = new Bounds(Transform.Position, Vector3.Zero);
            return;
        }
        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        float largest = 0f;
        for (int i = 0; i < _count; i++)
        {
            Vector3 p = _particles[i].Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            largest = Math.Max(largest, _particles[i].StartSize * Math.Max(1f, EndSizeScale));
        }
        var grow = new Vector3(largest * 0.5f);
        var local = Bounds.FromMinMax(min - grow, max + grow);
        _bounds = SimulationSpace == ParticleSpace.World ? local : local.Transform(Transform.LocalToWorldMatrix);
    }

    private enum ChildCall
    {
        Play,
        Stop,
        Clear,
    }

    /// <summary>
    /// Passes a call on to every other system on this object and below it, inactive ones
    /// included. Walked by hand: effects are stopped and started every physics step, and a
    /// component search with a callback made garbage each time.
    /// </summary>
    private void ForChildren(ChildCall call, bool clear) => ForSubtree(Object, call, clear);

    private void ForSubtree(SceneObject obj, ChildCall call, bool clear)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem p && p != this && !p.IsDestroyed)
            {
                switch (call)
                {
                    case ChildCall.Play:
                        p.Play(false);
                        break;
                    case ChildCall.Stop:
                        p.Stop(false, clear);
                        break;
                    default:
                        p.Clear(false);
                        break;
                }
            }
        }
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            ForSubtree(t.GetChild(i).Object, call, clear);
        }
    }
}
