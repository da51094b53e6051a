using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>Where particles live once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>They move with the system's object.</summary>
    Local,
    /// <summary>They stay where they were emitted in the world.</summary>
    World,
    /// <summary>They move with <see cref="ParticleSystem.CustomSimulationSpace"/>.</summary>
    Custom,
}

/// <summary>A number of particles emitted at once, a given time after the system starts playing.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Camera-facing particles: emitted in bursts and at a steady rate from a cone around the object's up
/// axis, moving with gravity, shrinking and fading over their lifetime. <see cref="Play"/> starts from
/// the beginning (bursts fire again); <see cref="Stop"/> ends emission and lets live particles finish.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private struct Particle
    {
        public Vector3 Position; // in the simulation space
        public Vector3 Velocity;
        public float Age, Lifetime, Size;
        public Color Color;
    }

    [NotCloned] private Particle[] _particles = new Particle[64];
    [NotCloned] private int _count;
    [NotCloned] private float _time, _emitDebt;
    [NotCloned] private int _nextBurst;
    [NotCloned] private bool _playing, _startedOnce;
    [NotCloned] private Random _random = new();
    [NotCloned] private List<ParticleBurst> _bursts = new();

    public ParticleSystem() => SharedMaterial = SpriteRenderer.DefaultSpriteMaterial;

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnStart { get; set; } = true;
    public float StartLifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 2f;
    public float StartSize { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Random spread of each start value, as a fraction (0.2 = ±20%).</summary>
    public float Randomness { get; set; } = 0.2f;
    /// <summary>Multiples of 9.81 units/s² pulling down the world's y.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Half-angle of the emission cone around the object's up axis, in degrees (90 = hemisphere, 180 = sphere).</summary>
    public float ConeAngle { get; set; } = 25f;
    public float EmissionRate { get; set; }
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Size at the end of a particle's life relative to its start.</summary>
    public float EndSizeFactor { get => _endSizeFactor; set { _endSizeFactor = value; Shown(); } }
    /// <summary>Fade alpha to zero over each particle's life.</summary>
    public bool FadeOut { get => _fadeOut; set { _fadeOut = value; Shown(); } }
    public Texture2D? Texture { get => _texture; set { _texture = value; Shown(); } }

    public SimulationSpace SimulationSpace { get => _space; set { _space = value; Shown(); } }
    /// <summary>The transform particles move with in <see cref="SimulationSpace.Custom"/> (the world when unset).</summary>
    public Transform? CustomSimulationSpace { get => _customSpace; set { _customSpace = value; Shown(); } }

    private float _endSizeFactor = 0.3f;
    private bool _fadeOut = true;
    private Texture2D? _texture;
    private SimulationSpace _space = SimulationSpace.Local;
    private Transform? _customSpace;

    // Live particles move, age and fade every frame; with none alive nothing is drawn, and nothing changes.
    private void Shown()
    {
        if (_count > 0) MarkDrawsChanged();
    }

    public IReadOnlyList<ParticleBurst> Bursts => _bursts;
    public void AddBurst(float time, int count) { _bursts.Add(new ParticleBurst(time, count)); _bursts.Sort((a, b) => a.Time.CompareTo(b.Time)); }
    public void ClearBursts() => _bursts.Clear();

    /// <summary>Makes emission repeatable.</summary>
    public int Seed { set => _random = new Random(value); }

    public int ParticleCount => _count;
    public bool IsEmitting => _playing;
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _playing || _count > 0;
    /// <summary>Seconds since play began (within the current cycle).</summary>
    public float PlaybackTime => _time;

    /// <summary>Starts emitting from the beginning of the cycle.</summary>
    public void Play()
    {
        _playing = true;
        _startedOnce = true;
        _time = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
        FireBursts();
    }

    /// <summary>Ends emission; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) { Shown(); _count = 0; }
    }

    public void Clear()
    {
        Shown();
        _count = 0;
    }

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var toSpace = WorldToSpace();
        var origin = Vector3.Transform(Transform.Position, toSpace);
        for (int i = 0; i < count && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
            var dirWorld = Transform.TransformDirection(ConeDirection());
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.TransformNormal(dirWorld, toSpace) * StartSpeed * Vary(),
                Lifetime = MathF.Max(0.01f, StartLifetime * Vary()),
                Size = StartSize * Vary(),
                Color = StartColor,
            };
        }
        Shown();
    }

    protected override void OnStart()
    {
        if (PlayOnStart && !_startedOnce) Play();
    }

    protected override void OnUpdate() => Simulate(Core.Time.Delta);

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the engine calls it every frame).</summary>
    public void Simulate(float dt)
    {
        Shown();
        if (dt <= 0f) return;
        if (_playing)
        {
            _time += dt;
            FireBursts();
            if (EmissionRate > 0f)
            {
                _emitDebt += EmissionRate * dt;
                int whole = (int)_emitDebt;
                _emitDebt -= whole;
                Emit(whole);
            }
            if (_time >= Duration)
            {
                if (Loop) { _time -= Duration; _nextBurst = 0; FireBursts(); }
                else _playing = false;
            }
        }

        var gravity = Vector3.TransformNormal(new Vector3(0, -9.81f * GravityModifier, 0), WorldToSpace());
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles[i] = _particles[--_count]; continue; }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var toWorld = SpaceToWorld();
            var b = new Bounds(Transform.Position, default);
            for (int i = 0; i < _count; i++) b = b.Encapsulate(Vector3.Transform(_particles[i].Position, toWorld));
            return b;
        }
    }

    /// <summary>Where the live particles are now, in world coordinates.</summary>
    public Vector3[] ParticleWorldPositions()
    {
        var toWorld = SpaceToWorld();
        var all = new Vector3[_count];
        for (int i = 0; i < _count; i++) all[i] = Vector3.Transform(_particles[i].Position, toWorld);
        return all;
    }

    internal override void Collect(DrawList list, Camera camera)
    {
        if (_count == 0) return;
        var toWorld = SpaceToWorld();
        var facing = Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation);
        var material = MaterialForSubMesh(0);
        var uv = new Vector4(1, 1, 0, 0);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float life = p.Age / p.Lifetime;
            float size = p.Size * (1f + (EndSizeFactor - 1f) * life);
            var color = FadeOut ? p.Color.WithAlpha(p.Color.A * (1f - life)) : p.Color;
            var world = Matrix4x4.CreateScale(size) * facing * Matrix4x4.CreateTranslation(Vector3.Transform(p.Position, toWorld));
            list.Add(this, Mesh.SharedQuad, 0, world, material, uv, color, Texture);
        }
    }

    private void FireBursts()
    {
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= _time)
            Emit(_bursts[_nextBurst++].Count);
    }

    private Matrix4x4 SpaceToWorld() => SimulationSpace switch
    {
        SimulationSpace.Local => Transform.LocalToWorld,
        SimulationSpace.Custom when CustomSimulationSpace is { } t && t.SceneObject.Exists() => t.LocalToWorld,
        _ => Matrix4x4.Identity,
    };

    private Matrix4x4 WorldToSpace() =>
        Matrix4x4.Invert(SpaceToWorld(), out var inv) ? inv : Matrix4x4.Identity;

    private float Vary() => 1f + (float)(_random.NextDouble() * 2 - 1) * Randomness;

    /// <summary>A random unit direction within the cone around +y.</summary>
    private Vector3 ConeDirection()
    {
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathEx.Deg2Rad);
        float cos = 1f - (float)_random.NextDouble() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = (float)(_random.NextDouble() * Math.PI * 2);
        return new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
    }

    protected override void OnRendererCloned(Renderer template, CloneMap map)
    {
        _bursts = new List<ParticleBurst>(((ParticleSystem)template)._bursts);
    }
}
