using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Emits small primitive particles by rate and bursts over a duration, moves them with gravity, fades them
/// over their lives, and reports when it has fully stopped. Simulated in the animation phase; drawn as
/// primitives into the world.
/// </summary>
public sealed class ParticleSystem : Behaviour, IAnimationTicked, IWorldDrawSource
{
    public const string StoppedMessage = "OnParticleSystemStopped";
    private const float Gravity = 9.81f;
    private static readonly MethodCalls.MethodName StoppedMethod = MethodCalls.Named(StoppedMessage);

    private readonly List<Particle> particles = new();
    private readonly List<ParticleBurst> burstList = new();
    private EngineRandom? random;
    private AnimationRuntime? runtime;
    // While live, the slot whose resting flag lets the animation pass skip this system's empty ticks.
    private int clock = -1;
    private float cycleTime;
    private float emitCarry;
    private int nextBurst;
    private bool emitting;
    private bool playing;
    private bool owesStopNotice;
    private TurnedGravity localGravity;

    /// <summary>Raised once per play when the system has fully stopped: emission over and no particle left.</summary>
    public event Action<ParticleSystem>? stopped;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration { get; set; } = 5f;

    public bool loop { get; set; } = true;

    /// <summary>Starts playing each time the system is enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate { get; set; } = 10f;

    /// <summary>Bursts of each cycle; kept in time order.</summary>
    public IReadOnlyList<ParticleBurst> bursts => burstList;

    public FloatRange startLifetime { get; set; } = 5f;

    public FloatRange startSpeed { get; set; } = 5f;

    /// <summary>Diameter of a particle in world units.</summary>
    public FloatRange startSize { get; set; } = 1f;

    public ColorRange startColor { get; set; } = Color.white;

    /// <summary>Multiples of the world's gravity (9.81 down) pulling on each particle.</summary>
    public float gravityModifier { get; set; }

    /// <summary>What a particle's colour is multiplied by at the end of its life, from white at birth: (1, 1, 1, 0) fades it out.</summary>
    public Color colorOverLifetime { get; set; } = Color.white;

    public ParticleShape shape { get; set; } = ParticleShape.Cone;

    public float shapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle { get; set; } = 25f;

    public Vector3 shapeBoxSize { get; set; } = Vector3.One;

    public ParticleSimulationSpace simulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public int maxParticles { get; set; } = 1000;

    public ParticleStopAction stopAction { get; set; }

    public PrimitiveMesh mesh { get; set; } = PrimitiveMesh.Sphere;

    /// <summary>With <see cref="useAutoRandomSeed"/> off, every play starts from this seed and looks the same.</summary>
    public int randomSeed { get; set; }

    public bool useAutoRandomSeed { get; set; } = true;

    public AnimatorUpdateMode updateMode { get; set; }

    /// <summary>Between Play and the moment it is stopped (by Stop, or by running out after its last cycle).</summary>
    public bool isPlaying => playing;

    public bool isEmitting => emitting;

    public bool isStopped => !playing && particles.Count == 0;

    public int particleCount => particles.Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    public void AddBurst(float time, int count)
    {
        burstList.Add(new ParticleBurst(time, count));
        burstList.Sort((a, b) => a.time.CompareTo(b.time));
    }

    public void ClearBursts() => burstList.Clear();

    /// <summary>Still emitting or with particles alive.</summary>
    public bool IsAlive(bool withChildren = true) =>
        Systems(withChildren).Any(s => s.emitting || s.particles.Count > 0);

    /// <summary>Starts emitting from the start of a cycle; a system that is emitting carries on untouched.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var system in Systems(withChildren))
        {
            system.PlaySelf();
        }
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        foreach (var system in Systems(withChildren))
        {
            system.StopSelf(behavior);
        }
    }

    /// <summary>Removes the living particles without stopping emission.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var system in Systems(withChildren))
        {
            system.particles.Clear();
        }
    }

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Spawn();
        }
    }

    public override void OnEnable()
    {
        runtime ??= AnimationRuntime.For(Engine);
        clock = runtime.Clocks.Take();
        runtime.Add(this, clock);
        Engine.Rendering.AddWorld(this);
        if (playOnAwake)
        {
            PlaySelf();
        }

        MarkRest();
    }

    public override void OnDisable()
    {
        runtime!.Remove(this, clock);
        clock = -1;
        Engine.Rendering.RemoveWorld(this);

        // Switched off, not stopped: nobody is waiting for a notice from a system that is gone.
        particles.Clear();
        emitting = false;
        playing = false;
        owesStopNotice = false;
    }

    void IAnimationTicked.MoveClock(int slot) => clock = slot;

    void IAnimationTicked.Tick(float scaledDelta, float unscaledDelta)
    {
        float delta = updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta;
        Simulate(delta);
        if (emitting)
        {
            EmitOver(delta);
        }

        if (owesStopNotice && !emitting && particles.Count == 0)
        {
            Finish();
        }

        MarkRest();
    }

    // Resting, a tick would change nothing; only a play or a new particle ends that, and each wakes the system.
    private void MarkRest()
    {
        if (clock >= 0)
        {
            runtime!.Clocks.Slots[clock].Resting = !emitting && !owesStopNotice && particles.Count == 0;
        }
    }

    private void Wake()
    {
        if (clock >= 0)
        {
            runtime!.Clocks.Slots[clock].Resting = false;
        }
    }

    void IWorldDrawSource.CollectMeshes(List<MeshDraw> into)
    {
        var toWorld = transform.localToWorldMatrix;
        int layer = sceneObject.layer;
        foreach (var p in particles)
        {
            var position = simulationSpace == ParticleSimulationSpace.Local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            var tint = Color.Lerp(Color.white, colorOverLifetime, t);
            var color = new Color(p.Color.r * tint.r, p.Color.g * tint.g, p.Color.b * tint.b, p.Color.a * tint.a);
            into.Add(new MeshDraw(mesh, Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(position), color, layer));
        }
    }

    private IEnumerable<ParticleSystem> Systems(bool withChildren) => withChildren ? GetComponentsInChildren<ParticleSystem>() : [this];

    private void PlaySelf()
    {
        if (emitting)
        {
            return;
        }

        if (!isActiveAndEnabled)
        {
            Log.Error($"Particle system on \"{name}\" cannot play: its object is inactive or the system is disabled.");
            return;
        }

        cycleTime = 0f;
        emitCarry = 0f;
        nextBurst = 0;
        emitting = true;
        playing = true;
        owesStopNotice = true;
        Wake();
        if (!useAutoRandomSeed || random is null)
        {
            random = new EngineRandom(useAutoRandomSeed ? Engine.Random.Range(int.MinValue, int.MaxValue) : randomSeed);
        }
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        emitting = false;
        playing = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            particles.Clear();
        }

        if (owesStopNotice && particles.Count == 0)
        {
            Finish();
        }
    }

    private void Simulate(float delta)
    {
        // Most systems wait between bursts with nothing alive, and gravity in local space costs a walk up the transforms.
        if (particles.Count == 0)
        {
            return;
        }

        var gravity = GravityInSimulationSpace() * delta;
        var alive = CollectionsMarshal.AsSpan(particles);
        int count = alive.Length;
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref alive[i];
            p.Age += delta;
            if (p.Age >= p.Lifetime)
            {
                p = alive[--count];
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * delta;
        }

        particles.RemoveRange(count, particles.Count - count);
    }

    private Vector3 GravityInSimulationSpace()
    {
        var down = new Vector3(0f, -Gravity * gravityModifier, 0f);
        if (simulationSpace == ParticleSimulationSpace.World || gravityModifier == 0f)
        {
            return down;
        }

        // Most systems do not turn, so the last frame's turned gravity is kept for as long as the same bits go in.
        var rotation = transform.rotation;
        if (!localGravity.IsFor(rotation, gravityModifier))
        {
            localGravity = new TurnedGravity(rotation, gravityModifier, Vector3.Transform(down, Quaternion.Inverse(rotation)));
        }

        return localGravity.Gravity;
    }

    /// <summary>Emits over this frame's time, wrapping into new cycles when looping; a cycle that ends without looping ends emission.</summary>
    private void EmitOver(float delta)
    {
        float cycle = Math.Max(duration, 0.01f);
        float left = delta;
        while (emitting)
        {
            float span = Math.Min(left, cycle - cycleTime);
            EmitSpan(cycleTime, cycleTime + span);
            cycleTime += span;
            left -= span;
            if (cycleTime < cycle)
            {
                return;
            }

            if (!loop)
            {
                emitting = false;
                return;
            }

            cycleTime = 0f;
            nextBurst = 0;
            if (left <= 0f)
            {
                return;
            }
        }
    }

    private void EmitSpan(float from, float to)
    {
        while (nextBurst < burstList.Count && burstList[nextBurst].time <= to)
        {
            Emit(burstList[nextBurst++].count);
        }

        emitCarry += Math.Max(0f, emissionRate) * (to - from);
        int count = (int)emitCarry;
        emitCarry -= count;
        Emit(count);
    }

    private void Spawn()
    {
        if (particles.Count >= Math.Max(0, maxParticles))
        {
            return;
        }

        random ??= new EngineRandom(randomSeed);
        var (position, direction) = ShapePoint(random);
        var velocity = direction * startSpeed.Pick(random);
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            position = Vector3.Transform(position, transform.localToWorldMatrix);
            velocity = Vector3.Transform(velocity, transform.rotation);
        }

        particles.Add(new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = startLifetime.Pick(random),
            Size = startSize.Pick(random),
            Color = startColor.Pick(random),
        });
        Wake();
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint(EngineRandom r)
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
                var outwards = RandomDirection(r);
                return (outwards * shapeRadius * MathF.Cbrt(r.value), outwards);
            case ParticleShape.Box:
                var half = shapeBoxSize / 2f;
                return (new Vector3(r.Range(-half.X, half.X), r.Range(-half.Y, half.Y), r.Range(-half.Z, half.Z)), Vector3.UnitZ);
            default:
                float around = r.Range(0f, MathF.Tau);
                float distance = shapeRadius * MathF.Sqrt(r.value);
                float tilt = r.Range(0f, shapeAngle) * MathF.PI / 180f;
                var spoke = new Vector3(MathF.Cos(around), MathF.Sin(around), 0f);
                return (spoke * distance, Vector3.Normalize(spoke * MathF.Sin(tilt) + Vector3.UnitZ * MathF.Cos(tilt)));
        }
    }

    private static Vector3 RandomDirection(EngineRandom r)
    {
        for (int tries = 0; tries < 16; tries++)
        {
            var v = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f));
            float lengthSquared = v.LengthSquared();
            if (lengthSquared is > 1e-4f and <= 1f)
            {
                return v / MathF.Sqrt(lengthSquared);
            }
        }

        return Vector3.UnitY;
    }

    private void Finish()
    {
        owesStopNotice = false;
        playing = false;
        stopped?.Invoke(this);
        switch (stopAction)
        {
            case ParticleStopAction.Callback:
                MethodCalls.Send(sceneObject, StoppedMethod, null);
                break;
            case ParticleStopAction.Disable:
                sceneObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Destroy(sceneObject);
                break;
        }
    }

    /// <summary>Gravity turned into a system's own space, with the rotation and modifier it was worked out for.</summary>
    private readonly struct TurnedGravity(Quaternion rotation, float modifier, Vector3 gravity)
    {
        private readonly Vector128<int> rotationBits = rotation.AsVector128().AsInt32();
        private readonly int modifierBits = BitConverter.SingleToInt32Bits(modifier);
        private readonly bool known = true;

        public Vector3 Gravity { get; } = gravity;

        // Bit for bit, so a signed zero or a NaN is never taken for another value.
        public bool IsFor(Quaternion rotation, float modifier) =>
            known && modifierBits == BitConverter.SingleToInt32Bits(modifier) && rotationBits == rotation.AsVector128().AsInt32();
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }
}
