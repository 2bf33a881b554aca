namespace Ragdrag.Platform.Content;

/// <summary>How a field type is stored in JSON.</summary>
internal enum ValueKind
{
    Bool,
    Integer,
    Single,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Nullable,
    Array,
    List,
    SceneObjectReference,
    ComponentReference,
    DataObject,
    Asset,
    Unsupported,
}
