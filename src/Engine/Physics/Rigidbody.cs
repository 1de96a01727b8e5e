namespace Engine.Physics;

/// <summary>
/// Marks an object (and the colliders on it and below it) as one body. Nothing moves it: bodies exist so a
/// hit can name the body it belongs to and so triggers sense them.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public bool isKinematic { get; set; }

    public bool useGravity { get; set; }
}
