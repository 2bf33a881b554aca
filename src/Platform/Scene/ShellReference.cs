using System.Collections;
using System.Reflection;

namespace Ragdrag.Platform.Scene;

/// <summary>
/// A stored value of a template shell left unset: <see cref="Field"/> of <see cref="Holder"/>, or element
/// <see cref="Index"/> of a <see cref="Holder"/> array or list, which is to refer to the copy of <see cref="Target"/>.
/// </summary>
internal readonly record struct ShellReference(object Holder, FieldInfo? Field, int Index, object Target)
{
    /// <summary>Sets the slot to <paramref name="value"/> unless something was stored there since the shell was made.</summary>
    public void SetIfUnset(object value)
    {
        if (Field is not null)
        {
            if (Field.GetValue(Holder) is not null) return;
            Field.SetValue(Holder, value);
            if (Holder is Component component) component.NotifyStoredFieldsWritten();
            return;
        }
        var list = (IList)Holder;
        if (Index < list.Count && list[Index] is null) list[Index] = value;
    }
}
