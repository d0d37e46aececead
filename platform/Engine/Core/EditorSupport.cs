namespace Strata.Engine;

/// <summary>
/// A data asset that can hold dictionaries and other members beyond plain fields. The hooks are the ones
/// an editor-side store would call; at run time the values simply live in the fields.
/// </summary>
public abstract class SerializedDataAsset : DataAsset
{
    private SerializationData _serializationData = new();

    public virtual void OnBeforeSerialize() { }
    public virtual void OnAfterDeserialize() { }
    public virtual SerializationData GetSerializationData() => _serializationData;
    public virtual void SetSerializationData(SerializationData data) => _serializationData = data ?? new SerializationData();
    public virtual List<EngineObject?> GetReferencedObjects() => _serializationData.references;
    public virtual void SetReferencedObjects(List<EngineObject?> references) => _serializationData.references = references ?? new List<EngineObject?>();
}

/// <summary>The editor's menu entry for creating an asset of the class: default file name, menu path and order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CreateAssetMenuAttribute : Attribute
{
    public string fileName { get; set; } = string.Empty;
    public string menuName { get; set; } = string.Empty;
    public int order { get; set; }
}

/// <summary>A heading shown above the field in the editor.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class HeaderAttribute(string header) : Attribute
{
    public string Header { get; } = header;
}

/// <summary>A hint shown for the field in the editor.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TooltipAttribute(string tooltip) : Attribute
{
    public string Tooltip { get; } = tooltip;
}
