namespace Engine;

/// <summary>
/// A component whose field values are restored from stored data when it is created, before anything else runs.
/// No editor exists here, so the default step restores nothing; subclasses that keep data override it.
/// </summary>
public abstract class SerializingComponent : Component
{
    public bool Deserialized { get; private set; }

    protected virtual void OnDeserialize() { }

    protected void Deserialize()
    {
        if (Deserialized) return;
        Deserialized = true;
        OnDeserialize();
    }
}
