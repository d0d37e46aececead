namespace Strata.Engine;

/// <summary>Stored form of the members that the plain field copy cannot hold (dictionaries and the like).</summary>
[Serializable]
public sealed class SerializationData
{
    public string json = string.Empty;
    public List<EngineObject?> references = new();
}

/// <summary>
/// A behaviour that can hold dictionaries and other members beyond plain fields. The six hooks are
/// the ones an editor-side store would call; at run time the values simply live in the fields.
/// </summary>
public abstract class SerializedBehaviour : Behaviour
{
    private SerializationData _serializationData = new();

    public virtual void OnBeforeSerialize() { }
    public virtual void OnAfterDeserialize() { }
    public virtual SerializationData GetSerializationData() => _serializationData;
    public virtual void SetSerializationData(SerializationData data) => _serializationData = data ?? new SerializationData();
    public virtual List<EngineObject?> GetReferencedObjects() => _serializationData.references;
    public virtual void SetReferencedObjects(List<EngineObject?> references) => _serializationData.references = references ?? new List<EngineObject?>();
}

/// <summary>A data asset: designer-set values loaded by resource path.</summary>
public abstract class DataAsset
{
    public string name = string.Empty;
}
