namespace Engine.Animation;

/// <summary>A value picked anew for each particle between two ends (both included); one number gives a constant.</summary>
public readonly record struct FloatRange(float min, float max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(EngineRandom random) => min == max ? min : random.Range(min, max);
}

/// <summary>A colour picked for each particle between two colours; one colour gives a constant.</summary>
public readonly record struct ColorRange(Color min, Color max)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    public Color Pick(EngineRandom random) => min == max ? min : Color.Lerp(min, max, random.value);
}

/// <summary>A number of particles emitted at once, at a time of each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>Where particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Anywhere inside a sphere of the radius, flying outwards.</summary>
    Sphere,

    /// <summary>On a disc of the radius, flying along +z within the angle.</summary>
    Cone,

    /// <summary>Anywhere inside a box of the size, flying along +z.</summary>
    Box,
}

/// <summary>Whether living particles move with their system (local) or stay where they were born (world).</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}

/// <summary>What a system does once it has fully stopped.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>Deactivates the system's object.</summary>
    Disable,

    /// <summary>Destroys the system's object.</summary>
    Destroy,

    /// <summary>Calls OnParticleSystemStopped on the behaviours of the system's object.</summary>
    Callback,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the living ones finish their lives.</summary>
    StopEmitting,

    /// <summary>No new particles and the living ones vanish at once.</summary>
    StopEmittingAndClear,
}
