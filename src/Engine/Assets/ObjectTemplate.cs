namespace Engine;

/// <summary>A stored node tree that scene nodes are made from: a name and the tree as JSON text (the form is
/// described in Templates/README.md). The text is read on the first instantiation and kept.</summary>
public sealed class ObjectTemplate : EngineObject
{
    TemplatePlan? plan;

    public ObjectTemplate(string name, string json)
    {
        this.name = name;
        this.json = json ?? throw new ArgumentNullException(nameof(json));
    }

    public string json { get; }

    /// <summary>Finds the objects that templates name with {"asset": path}: given the path and the type the member
    /// wants, the loaded object or null. The host sets it; without it such members stay empty.</summary>
    public static Func<string, Type, EngineObject?>? assetResolver { get; set; }

    /// <summary>A new instance of the tree, under <paramref name="parent"/> when one is given. The root is named as
    /// the template's root node says, or like the template. Faulty parts of the template are logged once and left out;
    /// a text that is no template at all throws <see cref="TemplateException"/>.</summary>
    public SceneNode Instantiate(NodeTransform? parent = null, bool worldPositionStays = false)
    {
        if (isDestroyed) throw new InvalidOperationException($"The template '{name}' was destroyed and cannot be instantiated.");
        return TemplateBuilder.Build(Plan(), name, name, parent, worldPositionStays);
    }

    TemplatePlan Plan()
    {
        if (plan != null) return plan;
        var errors = new List<TemplateError>();
        var read = TemplateCompiler.Compile(json, name, errors);
        foreach (var e in errors) Debug.LogError(e.ToString());
        plan = read ?? throw new TemplateException(errors[0].ToString());
        return plan;
    }

    internal override void DestroyNow() => isDestroyed = true;
}
