namespace Platform;

/// <summary>
/// Physics callbacks, delivered on the main thread after each physics step to the behaviours of both
/// colliders' objects and of their rigid bodies' objects (enabled or not, as long as the object is
/// active): once when a contact or overlap begins and once when it ends. Disabling a collider or
/// deactivating or destroying its object ends its contacts at the next step.
/// </summary>
public abstract partial class Behaviour
{
    /// <summary>This object's collider started touching another (the data is reused after the call).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>A collider started overlapping a trigger of this object, or this object's collider entered <paramref name="other"/>, a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }
}
