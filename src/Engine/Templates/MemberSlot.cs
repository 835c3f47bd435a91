using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>One member of a type that templates and node copies may set: a writable public field or
/// property, or a read-only list that is filled in place.</summary>
internal sealed class MemberSlot
{
    readonly FieldInfo? field;
    readonly PropertyInfo? property;

    public MemberSlot(FieldInfo field)
    {
        this.field = field;
        name = field.Name;
        type = field.FieldType;
        fillsList = field.IsInitOnly;
    }

    public MemberSlot(PropertyInfo property)
    {
        this.property = property;
        name = property.Name;
        type = property.PropertyType;
        fillsList = property.SetMethod is not { IsPublic: true };
    }

    public string name { get; }
    public Type type { get; }

    /// <summary>The member cannot be replaced, only its list's items.</summary>
    public bool fillsList { get; }

    public object? Get(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);

    /// <summary>Stores <paramref name="value"/>; for a list slot, replaces the list's items with those of <paramref name="value"/>.</summary>
    public void Set(object target, object? value)
    {
        if (fillsList)
        {
            var list = (IList?)Get(target) ?? throw new InvalidOperationException($"The list '{name}' is not created.");
            list.Clear();
            if (value is IEnumerable items)
                foreach (var item in items) list.Add(item);
            return;
        }
        if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }
}
