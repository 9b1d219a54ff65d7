using System.Numerics;

namespace Tessar.Platform.Rendering;

public enum ParticleShape
{
    /// <summary>Out along the object's forward (+Z), spread within <see cref="ParticleEffect.ConeAngle"/>.</summary>
    Cone,
    /// <summary>Out in every direction.</summary>
    Sphere,
}

public enum ParticleLook
{
    /// <summary>Soft round sprites turned to the camera.</summary>
    Billboard,
    /// <summary>Small tumbling cubes (debris, coins, chunks).</summary>
    Cube,
}

/// <summary>A random range; a single number converts to a fixed range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);
    public float Lerp(float t) => Min + (Max - Min) * t;
}

/// <summary>Pooled particles: a continuous emission rate while playing and bursts through <see cref="Emit(int)"/>.
/// Particles are simulated each frame (headless too) and drawn by the backend as camera-facing soft round sprites or
/// small cubes, all through the instanced path. Every particle is counted against the engine's
/// <see cref="ParticleBudget"/>, and <see cref="MaxParticles"/> caps each effect. Nothing is allocated after the pool
/// is made.</summary>
public sealed class ParticleEffect : Component
{
    internal int registrySlot = -1;

    struct Particle
    {
        public Vector3 Position, Velocity, SpinAxis;
        public float Age, Lifetime, Size, Spin, Angle;
        public Color Color;
    }

    Particle[] pool = [];
    int count;
    float emitCarry;
    float playTime;
    uint rng;

    public bool PlayOnAwake { get; set; } = true;
    public bool Looping { get; set; } = true;
    /// <summary>Seconds of emission when not looping.</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Emitted at once each time <see cref="Play"/> is called (and at each loop).</summary>
    public int BurstCount { get; set; }
    public FloatRange StartLifetime { get; set; } = new(0.8f, 1.2f);
    public FloatRange StartSpeed { get; set; } = new(3f, 5f);
    public FloatRange StartSize { get; set; } = new(0.15f, 0.25f);
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplies the colour by the end of a particle's life (default: fades to clear).</summary>
    public Color EndTint { get; set; } = new(1, 1, 1, 0);
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeScale { get; set; } = 1f;
    /// <summary>Multiple of world gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Particles stay where they were emitted when the emitter moves (false: they move with it).</summary>
    public bool WorldSpace { get; set; } = true;
    public ParticleLook Look { get; set; } = ParticleLook.Billboard;
    /// <summary>Degrees per second of tumbling for cubes (random axis).</summary>
    public float SpinSpeed { get; set; } = 180f;
    public BlendMode Blend { get; set; } = BlendMode.Transparent;
    public bool Lit { get; set; }
    public bool UseUnscaledTime { get; set; }

    /// <summary>Pool size; the oldest particles are not replaced when it is full (new ones are skipped).</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            int v = Math.Clamp(value, 1, 100_000);
            if (v == maxParticles) return;
            maxParticles = v;
            if (pool.Length > 0) ResizePool();
        }
    }
    int maxParticles = 256;

    public bool IsPlaying { get; private set; }
    /// <summary>Playing and still within its duration (or looping).</summary>
    public bool IsEmitting => IsPlaying && (Looping || playTime < Duration);
    public int ParticleCount => count;
    /// <summary>Playing or with particles still in flight.</summary>
    public bool IsAlive => IsPlaying || count > 0;

    protected internal override void Awake()
    {
        rng = (uint)Engine.RenderSettings.NextParticleSeed() | 1u;
        PrepareParticles();
    }

    /// <summary>Makes its particle pool now (a clone built ahead while loading), not when it first wakes mid-fight.</summary>
    public void PrepareParticles()
    {
        if (pool.Length != maxParticles) ResizePool();
    }

    protected internal override void OnEnable()
    {
        Engine.RenderSettings.Registry.Add(this);
        // Like a pooled effect object: it plays again each time it is activated.
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Engine.RenderSettings.Registry.Remove(this);
        IsPlaying = false;
        Clear();
    }

    void ResizePool()
    {
        var next = new Particle[maxParticles];
        SetCount(Math.Min(count, maxParticles));
        if (pool.Length > 0) Array.Copy(pool, next, count);
        pool = next;
    }

    /// <summary>Starts (or restarts) emission; a burst fires at once if <see cref="BurstCount"/> is set.</summary>
    public void Play()
    {
        if (pool.Length == 0) ResizePool();
        IsPlaying = true;
        playTime = 0f;
        emitCarry = 0f;
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>Stops emitting; particles in flight live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => SetCount(0);

    /// <summary>Fewer live particles than now; the difference goes back to the budget.</summary>
    void SetCount(int fewer)
    {
        if (fewer >= count) return;
        Engine.RenderSettings.Particles.Release(count - fewer);
        count = fewer;
    }

    /// <summary>Emits up to <paramref name="amount"/> particles now, whether playing or not (as many as this effect's
    /// pool and the engine's budget leave room for).</summary>
    public void Emit(int amount) => Emit(amount, continuous: false);

    void Emit(int amount, bool continuous)
    {
        if (amount <= 0) return;
        if (pool.Length == 0) ResizePool();
        if (State == ComponentState.Destroyed) return;
        amount = Engine.RenderSettings.Particles.Take(Math.Min(amount, pool.Length - count), continuous);
        var t = Transform;
        var world = t.LocalToWorld;
        var rotation = t.Rotation;
        for (int i = 0; i < amount && count < pool.Length; i++)
        {
            ref var p = ref pool[count++];
            var dir = Shape == ParticleShape.Sphere ? RandomOnSphere() : RandomInCone(ConeAngle);
            var offset = ShapeRadius > 0 ? RandomInSphere() * ShapeRadius : Vector3.Zero;
            if (Shape == ParticleShape.Cone && ShapeRadius > 0) offset.Z = 0;
            float speed = StartSpeed.Lerp(Next01());
            if (WorldSpace)
            {
                p.Position = Vector3.Transform(offset, world);
                p.Velocity = Vector3.Transform(dir, rotation) * speed;
            }
            else
            {
                p.Position = offset;
                p.Velocity = dir * speed;
            }
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, StartLifetime.Lerp(Next01()));
            p.Size = MathF.Max(0f, StartSize.Lerp(Next01()));
            p.Color = StartColor;
            p.SpinAxis = RandomOnSphere();
            p.Spin = SpinSpeed * Quat.Deg2Rad * (Next01() * 1.5f + 0.25f);
            p.Angle = Next01() * MathF.Tau;
        }
    }

    protected internal override void LateUpdate() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds: emission, motion, ageing.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        if (IsPlaying)
        {
            float window = dt;
            if (!Looping)
            {
                window = MathF.Min(dt, MathF.Max(0f, Duration - playTime));
            }
            emitCarry += EmissionRate * window;
            int n = (int)emitCarry;
            emitCarry -= n;
            if (n > 0) Emit(n, continuous: true);
            playTime += dt;
            if (Looping && Duration > 0 && playTime >= Duration)
            {
                playTime -= Duration;
                if (BurstCount > 0) Emit(BurstCount, continuous: true);
            }
            if (!Looping && playTime >= Duration) IsPlaying = false;
        }

        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        float drag = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--count];
                Engine.RenderSettings.Particles.Release(1);
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            i++;
        }
    }

    /// <summary>The mesh and the pass its particles are drawn with.</summary>
    internal Mesh DrawnMesh => Look == ParticleLook.Cube ? Primitives.Cube : Primitives.Quad;
    internal RenderPass DrawnPass =>
        Blend == BlendMode.Additive ? RenderPass.Additive : Blend == BlendMode.Opaque && StartColor.A >= 0.999f && EndTint.A >= 0.999f ? RenderPass.Opaque : RenderPass.Transparent;

    /// <summary>Adds this effect's particles to the camera's batches; returns how many.</summary>
    internal int AppendInstances(RenderQueue queue)
    {
        if (count == 0) return 0;
        var batch = queue.GetBatch(DrawnMesh, DrawnPass);
        bool cube = Look == ParticleLook.Cube;
        int flags = (Lit ? 0 : InstancePacking.Unlit) | InstancePacking.FogFadesAlpha | (cube ? 0 : InstancePacking.SoftSprite);
        // Every sprite faces the camera the same way: one rotation for the whole effect.
        var facing = Matrix4x4.CreateFromQuaternion(queue.CameraRotation);
        var camPos = queue.CameraPosition;
        var camFwd = queue.CameraForward;
        var world = Transform.LocalToWorld;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            float t = p.Age / p.Lifetime;
            var tint = Color.LerpUnclamped(Color.White, EndTint, t);
            var color = p.Color * tint;
            float size = p.Size * (1f + (EndSizeScale - 1f) * t);
            var pos = WorldSpace ? p.Position : Vector3.Transform(p.Position, world);
            var m = cube ? Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(p.SpinAxis, p.Angle)) : facing;
            m.M11 *= size; m.M12 *= size; m.M13 *= size;
            m.M21 *= size; m.M22 *= size; m.M23 *= size;
            m.M31 *= size; m.M32 *= size; m.M33 *= size;
            m.M41 = pos.X; m.M42 = pos.Y; m.M43 = pos.Z;
            batch.Add(InstancePacking.Pack(m, color, Color.Black, flags), Vector3.Dot(pos - camPos, camFwd));
        }
        return count;
    }

    /// <summary>Copies particle positions (world space) into <paramref name="into"/>; returns how many (tests, tools).</summary>
    public int GetParticlePositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, count);
        var world = Transform.LocalToWorld;
        for (int i = 0; i < n; i++) into[i] = WorldSpace ? pool[i].Position : Vector3.Transform(pool[i].Position, world);
        return n;
    }

    // xorshift32: cheap, allocation-free and repeatable for a given creation order.
    float Next01()
    {
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    Vector3 RandomOnSphere()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    Vector3 RandomInSphere() => RandomOnSphere() * MathF.Cbrt(Next01());

    Vector3 RandomInCone(float halfAngleDeg)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngleDeg, 0f, 180f) * Quat.Deg2Rad);
        float z = 1f - Next01() * (1f - cosMax);
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
