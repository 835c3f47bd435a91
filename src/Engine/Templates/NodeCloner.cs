/*
 * Copies a live node tree in two passes. Nodes makes the empty nodes and components and notes each
 * original with its copy; Clone then sends the noted components through Members and the noted
 * transforms through Placement. The first pass must be complete before the second, because Value
 * swaps references by looking them up in the map, and an object not found there stays as it is.
 * Members and Value call each other for nested plain objects, with a depth count that ends the
 * recursion.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Deep copies of live node trees. Every node and component is made first under an inactive root, then
/// the members are copied with references into the original tree turned into references into the copy, so the
/// copy's OnCreate and OnActivate see it whole. Callbacks are not copied: they belong to whoever set them.</summary>
internal static class NodeCloner
{
    /// <summary>Plain objects nested deeper than this are left at their defaults, which also ends reference cycles.</summary>
    const int maxDepth = 8;

    sealed class Copy
    {
        /// <summary>
        /// Keyed by identity, so an Equals override on an engine type cannot merge two originals
        /// into one entry.
        /// </summary>
        public readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component from, Component to)> components = new();
        public readonly List<(NodeTransform from, NodeTransform to)> transforms = new();
    }

    public static SceneNode Clone(SceneNode original, NodeTransform? parent, bool worldPositionStays) =>
        Clone(original, parent, worldPositionStays, out _);

    /// <summary>As <see cref="Clone(SceneNode, NodeTransform?, bool)"/>, with the copy of each original object.</summary>
    public static SceneNode Clone(SceneNode original, NodeTransform? parent, bool worldPositionStays,
        out IReadOnlyDictionary<EngineObject, EngineObject> copies)
    {
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("The node to copy is destroyed.", nameof(original));
        var copy = new Copy();
        var root = Nodes(original, null, copy);
        try
        {
            foreach (var (from, to) in copy.components) Members(from, to, copy);
            foreach (var (from, to) in copy.transforms) Placement(from, to);
            var rt = root.transform;
            if (worldPositionStays)
            {
                // The new root has no parent yet, so the original's world scale can be written as
                // its local scale; these values replace the local ones that Placement has just
                // copied.
                rt.position = original.transform.position;
                rt.rotation = original.transform.rotation;
                rt.localScale = original.transform.worldScale;
            }
            if (parent != null) rt.SetParent(parent, worldPositionStays);
            root.SetActive(original.activeLocal);
        }
        catch
        {
            // A half-filled copy is destroyed before the exception goes on, so no stray tree is
            // left behind.
            EngineObject.DestroyAtOnce(root);
            throw;
        }
        copies = copy.map;
        return root;
    }

    static SceneNode Nodes(SceneNode original, NodeTransform? parent, Copy copy)
    {
        var go = original.transform is UIRectangle ? new SceneNode(original.name, typeof(UIRectangle)) : new SceneNode(original.name);
        // Only the top call passes no parent. Descendants can take their own active flag at once,
        // because the root above them is inactive until Clone restores its flag.
        if (parent == null)
        {
            go.name = original.name + "(Clone)";
            go.SetActive(false);
        }
        else
        {
            go.transform.SetParent(parent, false);
            go.SetActive(original.activeLocal);
        }
        go.layer = original.layer;
        go.tag = original.tag;
        copy.map[original] = go;
        copy.map[original.transform] = go.transform;
        copy.transforms.Add((original.transform, go.transform));
        foreach (var c in original.components.ToArray())
        {
            // The new node already has its transform, which is mapped above. A destroyed component
            // gets no map entry, so a reference to it is copied unchanged.
            if (c is NodeTransform || c.isDestroyed) continue;
            var made = go.AddComponent(c.GetType());
            copy.map[c] = made;
            copy.components.Add((c, made));
        }
        foreach (var child in original.transform.children.ToArray()) Nodes(child.node, go.transform, copy);
        return go;
    }

    static void Placement(NodeTransform from, NodeTransform to)
    {
        if (from is UIRectangle a && to is UIRectangle b)
        {
            b.anchorMin = a.anchorMin;
            b.anchorMax = a.anchorMax;
            b.pivot = a.pivot;
            b.sizeDelta = a.sizeDelta;
            b.anchoredPosition3D = a.anchoredPosition3D;
        }
        else to.localPosition = from.localPosition;
        to.localRotation = from.localRotation;
        to.localScale = from.localScale;
    }

    static void Members(object from, object to, Copy copy, int depth = 0)
    {
        var type = from.GetType();
        foreach (var slot in TemplateMembers.Of(type))
        {
            // Both tests come before slot.Get, since merely reading an instance accessor could
            // make a new object on the original.
            if (typeof(Delegate).IsAssignableFrom(slot.type) || IsInstanceAccessor(type, slot)) continue;
            try
            {
                // When Value refuses, the member keeps whatever the copy's constructor gave it.
                if (Value(slot.Get(from), copy, depth, out var value)) slot.Set(to, value);
            }
            catch (Exception e)
            {
                // Reflection wraps an exception thrown by a getter or setter, so the inner one is
                // logged. A failure costs this one member and the loop goes on.
                var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                Debug.LogWarning($"Copying {from.GetType().Name}.{slot.name} failed: {cause.Message}");
            }
        }
    }

    /// <summary>A member such as "material" beside a "commonMaterial" hands out (and may first make) an own copy of the
    /// shared object; the shared one is what gets copied.</summary>
    static bool IsInstanceAccessor(Type type, MemberSlot slot) =>
        TemplateMembers.Find(type, "shared" + char.ToUpperInvariant(slot.name[0]) + slot.name[1..]) != null;

    /// <summary>The copy's value for <paramref name="value"/>; false when the member is not copied at all.</summary>
    static bool Value(object? value, Copy copy, int depth, out object? result)
    {
        result = value;
        switch (value)
        {
            case null:
            case string:
                return true;
            case EngineObject obj:
                // A reference into the tree becomes its copy; one to an object outside it, such as
                // a shared asset, still points to the same object.
                result = copy.map.GetValueOrDefault(obj, obj);
                return true;
            case Delegate:
                return false;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal)) return true;
        if (type.IsValueType)
        {
            if (IsFlat(type)) return true;
            // A fresh box is needed because SetValue changes the boxed struct in place. It starts
            // as a full copy, so a field that Value refuses, such as a callback, keeps the
            // original's value.
            var boxed = RuntimeHelpers.GetObjectValue(value)!;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (Value(f.GetValue(value), copy, depth + 1, out var v)) f.SetValue(boxed, v);
            result = boxed;
            return true;
        }
        // Counted from 0 at a component's member: in a chain of plain objects those at depths 0 to
        // 7 are made, and the ninth is refused.
        if (depth >= maxDepth) return false;
        if (value is Array array)
        {
            // Arrays of more than one dimension are refused. A refused item leaves its index at
            // the default, whereas in a list below it is dropped and the list gets shorter.
            if (array.Rank != 1) return false;
            var made = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++)
                if (Value(array.GetValue(i), copy, depth + 1, out var v)) made.SetValue(v, i);
            result = made;
            return true;
        }
        if (type.GetConstructor(Type.EmptyTypes) == null) return false;
        if (value is IList list)
        {
            if (TemplateMembers.ListElement(type) == null) return false;
            var made = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list)
                if (Value(item, copy, depth + 1, out var v)) made.Add(v);
            result = made;
            return true;
        }
        // A dictionary or set ends here, refused rather than copied member by member.
        if (value is IEnumerable) return false;
        var plain = Activator.CreateInstance(type)!;
        Members(value, plain, copy, depth + 1);
        result = plain;
        return true;
    }

    static readonly Dictionary<Type, bool> flat = new();

    /// <summary>Whether a struct holds nothing that could point into the tree, so it is copied as it is.</summary>
    static bool IsFlat(Type type)
    {
        // The lock is re-entrant, so the recursive call for a nested struct does not block its own
        // thread.
        lock (flat)
        {
            if (flat.TryGetValue(type, out bool known)) return known;
            bool result = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f =>
                f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string) || f.FieldType == typeof(decimal)
                || (f.FieldType.IsValueType && f.FieldType != type && IsFlat(f.FieldType)));
            flat[type] = result;
            return result;
        }
    }
}
