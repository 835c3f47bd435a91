/*
 * Turns the JSON text of one template into a flat list of node plans, with the root at index 0 and
 * each node linked to its parent and children by index. Compile parses the text, walks the node
 * tree once through Node and NodeEntries, then calls ResolveReferences, which needs the finished
 * list because a reference may point to a node further down. Members of transforms, components and
 * nested objects pass through MemberEntry to Value, which picks a reader by the member's type. A
 * reader that returns null has already recorded its fault, so callers only drop the value and go
 * on. The error list and nodeNames, the node being read, are shared by these methods.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>Reads template JSON into a <see cref="TemplatePlan"/>, collecting every fault with its JSON path.
/// A faulty member or component is left out of the plan and the rest still builds.</summary>
internal sealed class TemplateCompiler
{
    readonly string file;
    /// <summary>
    /// Owned by the caller and only added to here. Inline compares its count before and after
    /// reading to learn whether a nested member failed.
    /// </summary>
    readonly List<TemplateError> errors;
    /// <summary>
    /// When null, asset paths are accepted without a check.
    /// </summary>
    readonly Func<string, bool>? assetExists;
    readonly TemplatePlan plan = new();
    /// <summary>
    /// Node references met while reading, each with the path and node names current at that moment,
    /// since both have moved on by the time ResolveReferences reports a broken one.
    /// </summary>
    readonly List<(NodeValue reference, string path, string? node)> references = new();
    /// <summary>The node being read, by its path of names, for the faults found in it.</summary>
    string? nodeNames;

    TemplateCompiler(string file, List<TemplateError> errors, Func<string, bool>? assetExists)
    {
        this.file = file;
        this.errors = errors;
        this.assetExists = assetExists;
    }

    static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The plan, or null when the text is not a JSON object at all.</summary>
    public static TemplatePlan? Compile(string json, string file, List<TemplateError> errors, Func<string, bool>? assetExists = null)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, options); }
        catch (JsonException e)
        {
            errors.Add(new TemplateError(file, "$", $"not valid JSON ({e.Message})"));
            return null;
        }
        // The elements read below belong to the document, so the whole walk has to finish before
        // it is disposed. The plan takes strings, numbers and types out of them, not the elements
        // themselves.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new TemplateError(file, "$", "a template must be a JSON object"));
                return null;
            }
            var compiler = new TemplateCompiler(file, errors, assetExists);
            try
            {
                // Parent -1 marks the root, which is added to no children list, and the empty name
                // path is how faults and references denote it.
                compiler.Node(doc.RootElement, "$", -1, "");
            }
            catch (InvalidOperationException e)
            {
                // The JSON reader parses a lone surrogate escape ("\ud800") and only refuses it as text.
                errors.Add(new TemplateError(file, "$", $"holds text that is not valid Unicode ({e.Message})"));
                // The half-read plan is dropped, but faults recorded before the bad text stay in
                // the list.
                return null;
            }
            compiler.ResolveReferences();
            return compiler.plan;
        }
    }

    /// <summary>
    /// Tags the fault with the current nodeNames, so that field must be right before any reader
    /// runs.
    /// </summary>
    void Error(string path, string message) => errors.Add(new TemplateError(file, path, message, nodeNames));

    /// <summary>
    /// Used only for spelling hints. The switch in NodeEntries decides which keys are accepted, so
    /// a new key has to be added in both places.
    /// </summary>
    static readonly string[] NodeKeys = ["name", "active", "layer", "tag", "transform", "rect", "components", "children"];

    /// <summary>
    /// Extends a JSON path by one key. Plain names use a dot, as in "$.layer"; others, the empty
    /// name included, use brackets, so "$type" gives "$.components[0]['$type']".
    /// </summary>
    static string Member(string path, string name) =>
        name.Length > 0 && name.All(c => char.IsLetterOrDigit(c) || c == '_') ? $"{path}.{name}" : $"{path}['{name}']";

    void Node(JsonElement e, string path, int parent, string? names)
    {
        // The outer names are put back after the node is read, because the parent may have more
        // keys after "children" and their faults must name the parent again.
        var outer = nodeNames;
        nodeNames = names;
        NodeEntries(e, path, parent);
        nodeNames = outer;
    }

    /// <summary>
    /// Looks the name up ahead of the normal reading, since "name" may stand after "children" in
    /// the file. A missing, empty or non-string name gives the zero-based place, such as "#2". That
    /// label serves faults only and is not stored in the plan.
    /// </summary>
    static string NameOf(JsonElement node, int place) =>
        node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } name ? name : $"#{place}";

    void NodeEntries(JsonElement e, string path, int parent)
    {
        var node = new NodePlan { parent = parent };
        // The index is taken just before the node is added and its children are read later, so a
        // parent's index is lower than those of its children.
        int index = plan.nodes.Count;
        plan.nodes.Add(node);
        if (parent >= 0) plan.nodes[parent].children.Add(index);
        // Decided before the keys are walked, because "transform" may come before the "rect" or
        // UIRectangle entry that changes which type its members are looked up on.
        node.rect = WantsRect(e);
        var transformType = node.rect ? typeof(UIRectangle) : typeof(NodeTransform);

        // Keys are handled in file order, and a key with a faulty value leaves the plan's default
        // in place. A repeated key is handled each time: a later "name" overwrites, while
        // "children" and "components" add up.
        foreach (var p in e.EnumerateObject())
        {
            var at = Member(path, p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "name":
                    if (v.ValueKind == JsonValueKind.String) node.name = v.GetString();
                    else Error(at, "expected a string");
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) node.active = v.GetBoolean();
                    else Error(at, "expected true or false");
                    break;
                case "layer":
                    // A fraction such as 1.5 fails TryGetInt32 and 32 fails the range; both give
                    // the same fault.
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int layer) && layer is >= 0 and < 32) node.layer = layer;
                    else Error(at, "expected a whole number from 0 to 31");
                    break;
                case "tag":
                    if (v.ValueKind == JsonValueKind.String) node.tag = v.GetString();
                    else Error(at, "expected a string");
                    break;
                case "transform":
                case "rect":
                    if (v.ValueKind != JsonValueKind.Object) { Error(at, "expected an object of transform values"); break; }
                    // "transform" and "rect" fill the same list in file order, so both may appear
                    // on one node.
                    Members(p.Name == "rect" ? typeof(UIRectangle) : transformType, v, at, node.transformValues);
                    break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) { Error(at, "expected a list of components"); break; }
                    int i = 0;
                    foreach (var c in v.EnumerateArray()) ComponentEntry(c, $"{at}[{i++}]", node, transformType);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) { Error(at, "expected a list of nodes"); break; }
                    int j = 0;
                    foreach (var c in v.EnumerateArray())
                    {
                        var childPath = $"{at}[{j++}]";
                        // The root's children drop the leading slash: "panel" under the root, then
                        // "panel/btnOk" below it. It is j - 1 because childPath has already
                        // advanced j. A child that is not an object uses up a place but gets no
                        // node.
                        if (c.ValueKind == JsonValueKind.Object) Node(c, childPath, index, nodeNames is "" ? NameOf(c, j - 1) : $"{nodeNames}/{NameOf(c, j - 1)}");
                        else Error(childPath, "a node must be a JSON object");
                    }
                    break;
                default:
                    Error(at, $"unknown node key '{p.Name}'" + NearestName.Hint(p.Name, NodeKeys));
                    break;
            }
        }
    }

    /// <summary>Whether the node has "rect" values or a UIRectangle entry, which make its transform a UI rectangle.</summary>
    static bool WantsRect(JsonElement node)
    {
        // The key alone is enough, whatever its value; NodeEntries reports a value that is not an
        // object.
        if (node.TryGetProperty("rect", out _)) return true;
        if (!node.TryGetProperty("components", out var list) || list.ValueKind != JsonValueKind.Array) return false;
        // Prefers "$type" over "type", as ComponentEntry does, so both agree on what an entry
        // names. Malformed entries and unknown types are passed over silently here, as
        // ComponentEntry reports them. The object check comes first because TryGetProperty throws
        // on other kinds.
        foreach (var c in list.EnumerateArray())
            if (c.ValueKind == JsonValueKind.Object && (c.TryGetProperty("$type", out var t) || c.TryGetProperty("type", out t)) && t.ValueKind == JsonValueKind.String
                && TemplateTypes.Find(t.GetString()!) == typeof(UIRectangle))
                return true;
        return false;
    }

    void ComponentEntry(JsonElement c, string path, NodePlan node, Type transformType)
    {
        if (c.ValueKind != JsonValueKind.Object) { Error(path, "a component must be a JSON object"); return; }
        // "$type" names the component when it has a member called "type" of its own (an image's fill type).
        var typeKey = c.TryGetProperty("$type", out _) ? "$type" : "type";
        // A "$type" that is not a string is a fault; there is no falling back to "type".
        if (!c.TryGetProperty(typeKey, out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Error(path, "a component needs a \"type\" name");
            return;
        }
        if (!TemplateTypes.TryFind(typeName.GetString()!, out var type, out var why))
        {
            Error(Member(path, typeKey), why!);
            return;
        }
        List<MemberValue> target;
        if (typeof(NodeTransform).IsAssignableFrom(type!))
        {
            // NodeTransform values belong to the node's own transform, which every node has already.
            target = node.transformValues;
            // The node's actual transform type replaces the named one, so an entry that says
            // NodeTransform on a node with "rect" can also set UIRectangle members.
            type = transformType;
        }
        else
        {
            if (type!.IsAbstract) { Error($"{path}.type", $"{type.Name} is abstract and cannot be added"); return; }
            // A non-public constructor is accepted too.
            if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            {
                Error($"{path}.type", $"{type.Name} has no constructor without parameters");
                return;
            }
            var component = new ComponentPlan(type);
            // Added before its members are read, so a component with a faulty member stays in the
            // plan with the others.
            node.components.Add(component);
            target = component.values;
        }
        // Only the key that named the type is skipped. With "$type" present, "type" is read as an
        // ordinary member.
        foreach (var p in c.EnumerateObject())
            if (p.Name != typeKey) MemberEntry(type, p.Name, p.Value, Member(path, p.Name), target);
    }

    void Members(Type type, JsonElement obj, string path, List<MemberValue> target)
    {
        foreach (var p in obj.EnumerateObject()) MemberEntry(type, p.Name, p.Value, Member(path, p.Name), target);
    }

    /// <summary>
    /// Finds the member, reads the value as the member's type and appends it to the target list.
    /// Every failure is recorded and leaves the list unchanged.
    /// </summary>
    void MemberEntry(Type type, string name, JsonElement v, string path, List<MemberValue> target)
    {
        var slot = TemplateMembers.Find(type, name);
        if (slot == null)
        {
            Error(path, $"{type.Name} has no field or property '{name}'" + NearestName.Hint(name, TemplateMembers.Of(type).Select(m => m.name)));
            return;
        }
        if (typeof(Delegate).IsAssignableFrom(slot.type))
        {
            Error(path, $"{type.Name}.{name} is a callback and cannot be set from a template");
            return;
        }
        var value = Value(v, slot.type, path);
        // A JSON null that the member allows arrives as a ConstantValue holding null, so it is
        // still stored; a null here means a fault already recorded.
        if (value != null) target.Add(new MemberValue(slot, value, path));
    }

    /// <summary>The value of <paramref name="v"/> as a <paramref name="target"/>, or null after recording why it is not one.</summary>
    TemplateValue? Value(JsonElement v, Type target, string path)
    {
        // For an int? member, null becomes a constant null and 5 is read as a plain int.
        var underlying = Nullable.GetUnderlyingType(target);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!target.IsValueType || underlying != null) return new ConstantValue(null);
            Error(path, $"null is not a valid {target.Name}");
            return null;
        }
        if (underlying != null) target = underlying;

        // A motion clip is data of the animator that holds it, so a template writes it in place, as its members.
        if (target == typeof(MotionClip) && v.ValueKind == JsonValueKind.Object && !IsReference(v))
            return Inline(v, target, path);
        // A member declared as object takes only references, so a number or string written there
        // is a fault.
        if (typeof(EngineObject).IsAssignableFrom(target) || target == typeof(object))
            return Reference(v, target == typeof(object) ? typeof(EngineObject) : target, path);

        if (target == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.String) return new ConstantValue(v.GetString());
            return Expected(path, "a string");
        }
        if (target == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return new ConstantValue(v.GetBoolean());
            return Expected(path, "true or false");
        }
        if (target.IsEnum) return EnumValue(v, target, path);
        if (IsNumber(target)) return Number(v, target, path);
        if ((target == typeof(Color) || target == typeof(Color32)) && v.ValueKind == JsonValueKind.String)
            return HexColour(v.GetString()!, target, path);

        if (v.ValueKind == JsonValueKind.Array)
        {
            // Checked before the list handling, so [1, 2, 3] for a Vector3 fills x, y and z.
            if (arrayForms.TryGetValue(target, out var names)) return ArrayForm(v, target, names, path);
            var item = TemplateMembers.ListElement(target);
            if (item == null) return Expected(path, Describe(target));
            // Arrays and concrete lists keep their own type, while an interface or abstract type
            // gets a List of the item type: an IList<int> member is filled with a List<int>.
            var listType = target.IsArray ? target : target.IsInterface || target.IsAbstract ? typeof(List<>).MakeGenericType(item) : target;
            if (!listType.IsArray && listType.GetConstructor(Type.EmptyTypes) == null)
            {
                Error(path, $"a {target.Name} cannot be created");
                return null;
            }
            var items = new List<TemplateValue>();
            bool ok = true;
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                var value = Value(e, item, $"{path}[{i++}]");
                // Reading goes on after a bad item so that each one is reported, but then the
                // whole list is dropped, which keeps later items from moving to another index.
                if (value == null) ok = false;
                else items.Add(value);
            }
            return ok ? new ListValue(listType, item, items.ToArray()) : null;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            // Structs skip the constructor test because GetConstructor returns null for a struct
            // that declares none, though it can still be created.
            if (TemplateMembers.ListElement(target) != null || target.IsAbstract || target.IsInterface
                || (!target.IsValueType && target.GetConstructor(Type.EmptyTypes) == null))
                return Expected(path, Describe(target));
            return Inline(v, target, path);
        }
        return Expected(path, Describe(target));
    }

    TemplateValue? Inline(JsonElement v, Type target, string path)
    {
        var members = new List<MemberValue>();
        // Members returns nothing, so a grown error list is the sign that something failed at any
        // depth. One fault drops the whole object, whereas a component loses only the faulty
        // member.
        int before = errors.Count;
        Members(target, v, path, members);
        if (errors.Count > before) return null;
        return Finish(new ObjectValue(target, Seed(target), members.ToArray()), target);
    }

    /// <summary>
    /// One of these keys is enough to send a motion clip to Reference, which then insists on an
    /// exact set of keys.
    /// </summary>
    static bool IsReference(JsonElement v) =>
        v.EnumerateObject().Any(p => p.Name is "asset" or "node" or "component");

    /// <summary>
    /// Returns null so that a reader can record the fault and give up in one expression.
    /// </summary>
    TemplateValue? Expected(string path, string what)
    {
        Error(path, $"expected {what}");
        return null;
    }

    /// <summary>A struct whose members are all fixed is made once and shared; a class instance is made per copy.</summary>
    static TemplateValue Finish(ObjectValue value, Type type) =>
        type.IsValueType && value.isConstant ? new ConstantValue(value.Build(null!, "")) : value;

    /// <summary>
    /// The names stand in the order of the array's items. Each must be a numeric member that
    /// TemplateMembers.Find knows, because ArrayForm doesn't check for a missing one.
    /// </summary>
    static readonly Dictionary<Type, string[]> arrayForms = new()
    {
        [typeof(Vector2)] = ["x", "y"],
        [typeof(Vector3)] = ["x", "y", "z"],
        [typeof(Vector4)] = ["x", "y", "z", "w"],
        [typeof(Quaternion)] = ["x", "y", "z", "w"],
        [typeof(Color)] = ["r", "g", "b", "a"],
        [typeof(Color32)] = ["r", "g", "b", "a"],
        [typeof(Rect)] = ["x", "y", "width", "height"],
        [typeof(RectOffset)] = ["left", "right", "top", "bottom"],
    };

    /// <summary>The value an object form starts from: colours are opaque and rotations the identity unless told otherwise.</summary>
    static object? Seed(Type t)
    {
        // With this start, {"r": 1} gives an opaque red, not a fully transparent one.
        if (t == typeof(Color)) return new Color(0f, 0f, 0f, 1f);
        if (t == typeof(Color32)) return new Color32(0, 0, 0, 255);
        if (t == typeof(Quaternion)) return Quaternion.identity;
        return null;
    }

    TemplateValue? ArrayForm(JsonElement v, Type target, string[] names, string path)
    {
        int count = v.GetArrayLength();
        bool colour = target == typeof(Color) || target == typeof(Color32);
        // Colours may leave out alpha, which then keeps the opaque value from Seed. Other types
        // need the exact count.
        if (count != names.Length && !(colour && count == 3))
            return Expected(path, Describe(target));
        var members = new MemberValue[count];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            var slot = TemplateMembers.Find(target, names[i])!;
            var at = $"{path}[{i}]";
            // Items go straight to Number, so null or a nested value is a fault. The first bad
            // item ends the reading, unlike in a list.
            var value = Number(e, slot.type, at);
            if (value == null) return null;
            members[i++] = new MemberValue(slot, value, at);
        }
        return Finish(new ObjectValue(target, Seed(target), members), target);
    }

    TemplateValue? HexColour(string s, Type target, string path)
    {
        // The length is tested first, so s[0] exists and at most eight digits reach the uint.
        // AllowHexSpecifier alone refuses signs and spaces.
        if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba))
        {
            // Six digits are moved up to make room for a full alpha: "#FF8000" is read as 0xFF8000
            // and becomes 0xFF8000FF, the same as the long form.
            if (s.Length == 7) rgba = (rgba << 8) | 0xFF;
            var c = new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
            return new ConstantValue(target == typeof(Color) ? (Color)c : c);
        }
        return Expected(path, "a colour as \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    TemplateValue? EnumValue(JsonElement v, Type target, string path)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            // A comma joins several names, as in "A, B", and each must match exactly, case
            // included. A name wrong only in case is refused, but the hint still finds it because
            // NearestName ignores case.
            var s = v.GetString()!;
            // Names only: Enum.TryParse would also take a number written as text.
            bool named = s.Split(',').All(part => Enum.GetNames(target).Contains(part.Trim()));
            if (named && Enum.TryParse(target, s, false, out var parsed)) return new ConstantValue(parsed);
            Error(path, $"{target.Name} has no value '{s}'{NearestName.Hint(s, Enum.GetNames(target))}; its values are {string.Join(", ", Enum.GetNames(target))}");
            return null;
        }
        // A JSON number is taken as the underlying value, without comparing it to the declared
        // values.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n)) return new ConstantValue(Enum.ToObject(target, n));
        return Expected(path, $"a {target.Name} name");
    }

    /// <summary>
    /// Number must be able to produce each type listed here; those it has no branch for go through
    /// its Convert.ChangeType.
    /// </summary>
    static bool IsNumber(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(decimal) || t == typeof(int)
        || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint)
        || t == typeof(ulong) || t == typeof(ushort);

    TemplateValue? Number(JsonElement v, Type target, string path)
    {
        if (v.ValueKind != JsonValueKind.Number) return Expected(path, "a number");
        if (target == typeof(float)) return new ConstantValue((float)v.GetDouble());
        if (target == typeof(double)) return new ConstantValue(v.GetDouble());
        if (target == typeof(decimal)) return v.TryGetDecimal(out var d) ? new ConstantValue(d) : Expected(path, "a number");
        // Has its own branch because values above 9223372036854775807 fit a ulong but not the long
        // used below.
        if (target == typeof(ulong)) return v.TryGetUInt64(out var u) ? new ConstantValue(u) : Expected(path, "a whole number that fits a UInt64");
        if (!v.TryGetInt64(out long n)) return Expected(path, $"a whole number that fits a {target.Name}");
        // ChangeType checks the range: 300 for a byte or -1 for a uint overflows and is reported
        // as a fault, not wrapped.
        try { return new ConstantValue(Convert.ChangeType(n, target, CultureInfo.InvariantCulture)); }
        catch (OverflowException) { return Expected(path, $"a whole number that fits a {target.Name}"); }
    }

    /// <summary>
    /// Worded to follow "expected": a Vector2 gives "a Vector2 as [x, y] or {"x": ...}".
    /// </summary>
    static string Describe(Type t)
    {
        if (arrayForms.TryGetValue(t, out var names))
            return $"a {t.Name} as [{string.Join(", ", names)}] or {{\"{names[0]}\": ...}}";
        if (TemplateMembers.ListElement(t) is { } item) return $"a list of {item.Name}";
        return $"a {t.Name} object";
    }

    TemplateValue? Reference(JsonElement v, Type target, string path)
    {
        const string forms = "{\"node\": path}, {\"component\": path, \"type\": name} or {\"asset\": path}";
        if (v.ValueKind != JsonValueKind.Object) return Expected(path, $"a reference to a {target.Name}: {forms}");
        // Sorting makes the order in the file irrelevant, and comparing the whole set means an
        // extra or repeated key matches no form. The key lists compared below must therefore be in
        // ordinal order too.
        var keys = v.EnumerateObject().Select(p => p.Name).OrderBy(k => k, StringComparer.Ordinal).ToArray();
        if (keys.SequenceEqual(["asset"]))
        {
            var asset = v.GetProperty("asset");
            if (asset.ValueKind != JsonValueKind.String || asset.GetString()!.Length == 0) return Expected($"{path}.asset", "an asset path");
            var assetPath = asset.GetString()!;
            if (assetExists != null && !assetExists(assetPath)) { Error($"{path}.asset", $"no asset '{assetPath}'"); return null; }
            return new AssetValue(assetPath, target);
        }
        if (keys.SequenceEqual(["node"]))
        {
            if (!StringAt(v, "node", path, out var nodePath)) return null;
            bool nodeLike = target == typeof(SceneNode) || target == typeof(EngineObject) || typeof(Component).IsAssignableFrom(target);
            if (!nodeLike) return Expected(path, $"a reference to a {target.Name}: {{\"asset\": path}}");
            // A plain EngineObject target means the node itself. For a component target, the
            // wanted type is that component, which ResolveReferences then looks for on the node.
            return Pending(new NodeValue(nodePath, target == typeof(EngineObject) ? typeof(SceneNode) : target), path);
        }
        if (keys.SequenceEqual(["component", "type"]))
        {
            if (!StringAt(v, "component", path, out var nodePath) || !StringAt(v, "type", path, out var typeName)) return null;
            if (!TemplateTypes.TryFind(typeName, out var type, out var why)) { Error($"{path}.type", why!); return null; }
            // The named type may be narrower than the member's type, but it has to fit it.
            if (!target.IsAssignableFrom(type!)) { Error($"{path}.type", $"a {type!.Name} is not a {target.Name}"); return null; }
            return Pending(new NodeValue(nodePath, type!), path);
        }
        return Expected(path, $"a reference to a {target.Name}: {forms}");
    }

    /// <summary>
    /// The key must exist, as GetProperty throws otherwise; Reference has checked the key set
    /// first. An empty string passes, since it names the root.
    /// </summary>
    bool StringAt(JsonElement v, string key, string path, out string value)
    {
        var e = v.GetProperty(key);
        value = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
        if (e.ValueKind == JsonValueKind.String) return true;
        Error($"{path}.{key}", "expected a string");
        return false;
    }

    NodeValue Pending(NodeValue reference, string path)
    {
        // The list and the plan hold the same NodeValue, so the index set later by
        // ResolveReferences reaches the plan. A reference inside a list or object that is dropped
        // afterwards is still checked.
        references.Add((reference, path, nodeNames));
        return reference;
    }

    void ResolveReferences()
    {
        foreach (var (reference, path, names) in references)
        {
            // Makes Error name the node that holds the reference, not the one it points to.
            nodeNames = names;
            int index = FindNode(reference.nodePath);
            if (index < 0) { Error(path, $"broken reference: the template has no node '{reference.nodePath}'"); continue; }
            var node = plan.nodes[index];
            var want = reference.want;
            // A node always satisfies SceneNode. Transform types are compared with the transform
            // the node will have, because ComponentEntry never puts them among its components: a
            // UIRectangle is found only on a node with rect set. Other types are searched for in
            // the components, where a derived type counts.
            bool found = want == typeof(SceneNode)
                || (typeof(NodeTransform).IsAssignableFrom(want) ? want.IsAssignableFrom(node.rect ? typeof(UIRectangle) : typeof(NodeTransform))
                    : node.components.Any(c => want.IsAssignableFrom(c.type)));
            if (!found) { Error(path, $"broken reference: the node '{reference.nodePath}' has no {want.Name}"); continue; }
            reference.index = index;
        }
    }

    /// <summary>The node at a path of names from the root ("panel/btnOk"; "" is the root), first match at each step.</summary>
    int FindNode(string path)
    {
        int index = 0;
        // Empty parts are removed, so "", "/" and "." all stay at the root and "/panel" equals
        // "panel". The root's own name is not part of a path.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            int next = -1;
            // Among siblings with the same name the first wins, with no going back: "a/b" fails
            // when the first "a" has no "b", even if a second one does.
            foreach (int c in plan.nodes[index].children)
                if (plan.nodes[c].name == part) { next = c; break; }
            if (next < 0) return -1;
            index = next;
        }
        return index;
    }
}
