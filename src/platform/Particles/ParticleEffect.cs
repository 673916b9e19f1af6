using System.Numerics;
using Tallowind.Platform.Rendering;

namespace Tallowind.Platform.Particles;

/// <summary>
/// An effect that emits particles from its object's position for <see cref="duration"/> seconds (a cycle, repeated
/// while <see cref="loop"/> is set): the <see cref="bursts"/> at their times and a steady <see cref="rateOverTime"/>.
/// Each particle leaves within <see cref="spread"/> degrees of the object's forward axis (180 is every direction) at
/// <see cref="startSpeed"/>, falls with <see cref="gravity"/> times standard gravity, and lives
/// <see cref="startLifetime"/> seconds; its size and colour may follow curves over its life. Particles live in world
/// space, so they stay where they were emitted when the object moves. The simulation runs in the effect's frame
/// step, headless or not, on the game's clock or on real time (<see cref="timeMode"/>).
/// Play, Stop and Clear act on the effects of the objects below too, unless told otherwise.
/// An effect that is disabled or whose object is deactivated stops and loses its particles; with
/// <see cref="playOnAwake"/> it plays again when it is enabled.
/// </summary>
public sealed class ParticleEffect : SceneComponent
{
    public const float StandardGravity = 9.81f;

    // Bounds on the work one effect can ask for: more would stall the frame, not look better.
    public const int MaxParticleCap = 100_000;
    public const float MaxRateOverTime = 100_000f;
    /// <summary>The shortest looping cycle; a frame runs at most <see cref="MaxCyclesPerFrame"/> of them.</summary>
    public const float MinLoopDuration = 0.01f;
    private const int MaxCyclesPerFrame = 64;

    public float duration = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public ParticleTimeMode timeMode = ParticleTimeMode.GameTime;
    public Color startColor = Color.White;
    public float startLifetime = 1f;
    public float startSpeed = 5f;
    public float startSize = 0.2f;
    public float gravity;
    public float spread = 25f;
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = [];
    public int maxParticles = 1000;
    /// <summary>A factor on the start size over a particle's life (0..1); none keeps the start size.</summary>
    public Curve? sizeOverLifetime;
    /// <summary>A factor on the start colour over a particle's life (0..1); none keeps the start colour.</summary>
    public Gradient? colorOverLifetime;
    /// <summary>The seed of the effect's own random numbers; 0 takes one from the effect's place in the order of creation. The game's shared generator is never used.</summary>
    public int randomSeed;

    [NotCopied] internal int registrySlot = -1;
    [NotCopied] private Particle[] particles = [];
    [NotCopied] private int count;
    [NotCopied] private bool playing;
    [NotCopied] private bool emitting;
    [NotCopied] private float cycleTime;
    [NotCopied] private int emittedThisCycle;
    [NotCopied] private int nextBurst;
    [NotCopied] private Random? random;

    public float Duration
    {
        get => duration;
        set
        {
            if (!IsDuration(value, loop)) throw Invalid(nameof(duration), DurationRule(loop), SettingRules.Show(value));
            duration = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (value && !IsDuration(duration, true)) throw Invalid(nameof(duration), DurationRule(true), SettingRules.Show(duration));
            loop = value;
        }
    }

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            if (value < 0 || value > MaxParticleCap) throw Invalid(nameof(maxParticles), $"a whole number from 0 to {MaxParticleCap}", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            maxParticles = value;
        }
    }
    public ParticleTimeMode TimeMode { get => timeMode; set => timeMode = value; }
    public Color StartColor { get => startColor; set => startColor = value; }
    public float StartLifetime { get => startLifetime; set { CheckNonNegative(value, nameof(startLifetime)); startLifetime = value; } }
    public float StartSpeed { get => startSpeed; set { CheckFinite(value, nameof(startSpeed)); startSpeed = value; } }
    public float StartSize { get => startSize; set { CheckNonNegative(value, nameof(startSize)); startSize = value; } }
    public float Gravity { get => gravity; set { CheckFinite(value, nameof(gravity)); gravity = value; } }
    public float Spread { get => spread; set { CheckFinite(value, nameof(spread)); spread = Math.Clamp(value, 0f, 180f); } }
    public float RateOverTime { get => rateOverTime; set { CheckWithin(value, 0f, MaxRateOverTime, nameof(rateOverTime)); rateOverTime = value; } }

    // Fields may be set past their checks by code; the work stays bounded all the same.
    private int Cap => Math.Clamp(maxParticles, 0, MaxParticleCap);

    private static bool IsDuration(float v, bool looping) => SettingRules.IsPositive(v) && (!looping || v >= MinLoopDuration);

    private static string DurationRule(bool looping) => looping ? $"a looping cycle of at least {SettingRules.Show(MinLoopDuration)} seconds" : "a positive number of seconds";

    protected internal override void Validate(SettingsCheck check)
    {
        if (!IsDuration(duration, loop)) check.Fail(nameof(duration), DurationRule(loop), SettingRules.Show(duration));
        check.NonNegative(startLifetime, nameof(startLifetime));
        check.Finite(startSpeed, nameof(startSpeed));
        check.NonNegative(startSize, nameof(startSize));
        check.Finite(gravity, nameof(gravity));
        check.Finite(spread, nameof(spread));
        check.Within(rateOverTime, 0f, MaxRateOverTime, nameof(rateOverTime));
        check.Within(maxParticles, 0, MaxParticleCap, nameof(maxParticles));
        for (int i = 0; i < (bursts?.Length ?? 0); i++)
        {
            ParticleBurst b = bursts![i];
            if (!(b.Time >= 0f) || !float.IsFinite(b.Time)) check.Fail($"{nameof(bursts)}[{i}].time", SettingRules.NonNegativeNumber, SettingRules.Show(b.Time));
            if (b.Count < 0 || b.Count > MaxParticleCap) check.Fail($"{nameof(bursts)}[{i}].count", $"a whole number from 0 to {MaxParticleCap}", b.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>From Play until it stops emitting and its last particle has died, or until Stop.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    public int ParticleCount => count;

    /// <summary>The live particles; valid until the effect next changes.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    /// <summary>Starts emitting from the start of a cycle; an effect already emitting goes on as it is. Live particles are kept.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) ForTree(Transform, EffectAction.Play);
        else if (IsActiveAndEnabled) PlaySelf();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go at once, else they live out their lives.</summary>
    public void Stop(bool withChildren = true, bool clear = true)
    {
        EffectAction action = clear ? EffectAction.StopAndClear : EffectAction.Stop;
        if (withChildren) ForTree(Transform, action);
        else StopSelf(clear);
    }

    /// <summary>Removes the live particles without stopping the emission.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) ForTree(Transform, EffectAction.Clear);
        else count = 0;
    }

    /// <summary>Emits <paramref name="number"/> particles now, playing or not.</summary>
    public void Emit(int number)
    {
        for (int i = 0; i < number; i++) EmitOne(0f);
    }

    protected override void OnEnable()
    {
        Host.Render.ParticleEffects.Add(this);
        // Room for what the effect is set up to show at once, made now rather than when a burst first plays.
        EnsureRandom();
        int expected = ExpectedAtOnce();
        if (particles.Length < expected) particles = new Particle[expected];
        if (playOnAwake) PlaySelf();
    }

    protected override void OnDisable()
    {
        Host.Render.ParticleEffects.Remove(this);
        StopSelf(clear: true);
    }

    protected override void OnFrame()
    {
        if (!playing) return;
        float dt = timeMode == ParticleTimeMode.RealTime ? Time.RealFrameDuration : Time.FrameDuration;
        if (dt <= 0f) return;
        AgeParticles(dt);
        if (emitting) EmitOver(dt);
        if (!emitting && count == 0) playing = false;
    }

    private void PlaySelf()
    {
        playing = true;
        if (emitting) return;
        emitting = true;
        cycleTime = 0f;
        emittedThisCycle = 0;
        nextBurst = 0;
        SortBursts();
    }

    private void StopSelf(bool clear)
    {
        emitting = false;
        if (clear) count = 0;
        if (count == 0) playing = false;
    }

    // Moves the cycle on by dt and emits what falls in it, each particle aged by the time since its own emission.
    private void EmitOver(float dt)
    {
        float cycle = duration > 0f && float.IsFinite(duration) ? duration : 1f;
        float start = cycleTime;
        float end = start + dt;
        for (int cycles = 0; ; cycles++)
        {
            float segmentEnd = MathF.Min(end, cycle);
            EmitBetween(start, segmentEnd, end);
            if (end < cycle)
            {
                cycleTime = end;
                return;
            }
            if (!loop)
            {
                cycleTime = cycle;
                emitting = false;
                return;
            }
            // Next cycle: its emissions are timed from its own start. A frame longer than many cycles keeps only its last ones.
            end -= cycle;
            if (cycles >= MaxCyclesPerFrame) end %= cycle;
            start = 0f;
            emittedThisCycle = 0;
            nextBurst = 0;
        }
    }

    private void EmitBetween(float from, float to, float now)
    {
        for (; nextBurst < bursts.Length && bursts[nextBurst].Time < to; nextBurst++)
        {
            ParticleBurst b = bursts[nextBurst];
            if (b.Time < from) continue;
            for (int i = 0; i < b.Count && count < Cap; i++) EmitOne(now - b.Time);
        }
        if (rateOverTime <= 0f || !float.IsFinite(rateOverTime)) return;
        // The k-th emission of a cycle is at k / rate, counted rather than summed so that a cycle emits exactly
        // as many as fit in it.
        while (true)
        {
            if (count >= Cap)
            {
                // Full: what would have been emitted until `to` is skipped rather than counted one by one.
                emittedThisCycle = Math.Max(emittedThisCycle, (int)MathF.Min(int.MaxValue, MathF.Ceiling(to * rateOverTime)));
                return;
            }
            float at = emittedThisCycle / rateOverTime;
            if (at >= to) return;
            emittedThisCycle++;
            if (at >= from) EmitOne(now - at);
        }
    }

    private void EnsureRandom() => random ??= new Random(randomSeed != 0 ? randomSeed : unchecked((int)(sequence * 2654435761L)));

    /// <summary>The particles alive at once when every burst and a lifetime of the steady rate overlap, within the cap.</summary>
    private int ExpectedAtOnce()
    {
        long n = 0;
        if (bursts is not null)
            foreach (ParticleBurst b in bursts) n += Math.Max(0, b.Count);
        if (rateOverTime > 0f && float.IsFinite(rateOverTime) && startLifetime > 0f && float.IsFinite(startLifetime))
            n += (long)MathF.Min(int.MaxValue, MathF.Ceiling(rateOverTime * startLifetime)) + 1;
        return (int)Math.Min(n, Cap);
    }

    private void EmitOne(float age)
    {
        int cap = Cap;
        if (count >= cap) return;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(cap, Math.Max(16, particles.Length * 2)));
        EnsureRandom();

        float lifetime = MathF.Max(0f, startLifetime);
        Vector3 velocity = Direction() * startSpeed;
        Vector3 g = new(0f, -StandardGravity * gravity, 0f);
        ref Particle p = ref particles[count++];
        p.Lifetime = lifetime;
        p.StartSize = startSize;
        p.StartColor = startColor;
        p.Age = 0f;
        p.Velocity = velocity;
        p.Position = Transform.Position;
        Advance(ref p, age, g);
        if (p.Age >= p.Lifetime) count--;
    }

    private void AgeParticles(float dt)
    {
        Vector3 g = new(0f, -StandardGravity * gravity, 0f);
        int i = 0;
        while (i < count)
        {
            ref Particle p = ref particles[i];
            Advance(ref p, dt, g);
            if (p.Age >= p.Lifetime) particles[i] = particles[--count];
            else i++;
        }
    }

    private void Advance(ref Particle p, float dt, Vector3 g)
    {
        p.Age += dt;
        p.Position += p.Velocity * dt + g * (0.5f * dt * dt);
        p.Velocity += g * dt;
        float life = p.NormalizedAge;
        p.Size = sizeOverLifetime is null ? p.StartSize : p.StartSize * sizeOverLifetime.Evaluate(life);
        p.Color = colorOverLifetime is null ? p.StartColor : p.StartColor * colorOverLifetime.Evaluate(life);
    }

    // A direction spread evenly over the cap of directions within `spread` degrees of the forward axis.
    private Vector3 Direction()
    {
        float half = Math.Clamp(spread, 0f, 180f) * (MathF.PI / 180f);
        float cos = 1f - (float)random!.NextDouble() * (1f - MathF.Cos(half));
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float turn = (float)random.NextDouble() * MathF.PI * 2f;
        Vector3 local = new(sin * MathF.Cos(turn), sin * MathF.Sin(turn), cos);
        return Vector3.Transform(local, Transform.Rotation);
    }

    private void SortBursts()
    {
        if (bursts is null) { bursts = []; return; }
        // Insertion sort: a handful of bursts, written in any order in the data.
        for (int i = 1; i < bursts.Length; i++)
        {
            ParticleBurst b = bursts[i];
            int j = i;
            while (j > 0 && bursts[j - 1].Time > b.Time) { bursts[j] = bursts[j - 1]; j--; }
            bursts[j] = b;
        }
    }

    private enum EffectAction { Play, Stop, StopAndClear, Clear }

    private static void ForTree(Transform t, EffectAction action)
    {
        IReadOnlyList<SceneComponent> components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ParticleEffect e || e.destroyed) continue;
            switch (action)
            {
                case EffectAction.Play: if (e.IsActiveAndEnabled) e.PlaySelf(); break;
                case EffectAction.Stop: e.StopSelf(clear: false); break;
                case EffectAction.StopAndClear: e.StopSelf(clear: true); break;
                default: e.count = 0; break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) ForTree(t.GetChild(i), action);
    }
}
