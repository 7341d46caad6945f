namespace Platform.Physics;

public enum ForceMode
{
    /// <summary>Newtons, over the step: velocity += force / mass * dt.</summary>
    Force,
    /// <summary>velocity += acceleration * dt, whatever the mass.</summary>
    Acceleration,
    /// <summary>velocity += impulse / mass.</summary>
    Impulse,
    /// <summary>velocity += change.</summary>
    VelocityChange,
}
