/*
 * Turns a compiled plan into live nodes in two passes: the first makes every node with its
 * components, the second applies the planned values through Apply, when any node a value refers to
 * exists. The tree is then attached to its parent and activated, in that order. An exception
 * outside Apply destroys the partly built tree and goes on to the caller.
 */
namespace Engine;

/// <summary>Makes the nodes of one template instance. The whole tree is built under an inactive root and
/// every value set before the root is activated, so OnCreate and OnActivate see a complete instance.</summary>
internal static class TemplateBuilder
{
    public static SceneNode Build(TemplatePlan plan, string rootName, string file, NodeTransform? parent, bool worldPositionStays)
    {
        var nodes = new SceneNode[plan.nodes.Count];
        var components = new Component[plan.nodes.Count][];
        SceneNode? root = null;
        try
        {
            for (int i = 0; i < nodes.Length; i++)
            {
                var p = plan.nodes[i];
                var name = p.name ?? (i == 0 ? rootName : "New Node");
                var go = p.rect ? new SceneNode(name, typeof(UIRectangle)) : new SceneNode(name);
                if (i == 0)
                {
                    root = go;
                    go.SetActive(false);
                }
                else
                {
                    // The parent's index is smaller than this node's, because the compiler adds a
                    // parent to the plan before its children, so its entry is already filled.
                    go.transform.SetParent(nodes[p.parent].transform, false);
                    go.SetActive(p.active);
                }
                if (p.layer is int layer) go.layer = layer;
                if (p.tag != null) go.tag = p.tag;
                nodes[i] = go;
                var made = components[i] = new Component[p.components.Count];
                for (int j = 0; j < made.Length; j++) made[j] = go.AddComponent(p.components[j].type);
            }

            var context = new BuildContext(nodes, file);
            for (int i = 0; i < nodes.Length; i++)
            {
                var p = plan.nodes[i];
                Apply(nodes[i].transform, p.transformValues, context);
                for (int j = 0; j < p.components.Count; j++) Apply(components[i][j], p.components[j].values, context);
            }

            // Attached while still inactive, so activation happens under the final parent.
            if (parent != null) root!.transform.SetParent(parent, worldPositionStays);
            root!.SetActive(plan.nodes[0].active);
            return root;
        }
        catch
        {
            if (root != null) EngineObject.DestroyAtOnce(root);
            throw;
        }
    }

    static void Apply(object target, List<MemberValue> values, BuildContext context)
    {
        foreach (var m in values)
        {
            // A value that fails to build or to be set is logged with its JSON path, and the
            // remaining values are still applied.
            try { m.slot.Set(target, m.value.Build(context, m.path)); }
            catch (Exception e)
            {
                var cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
                Debug.LogError($"{context.file}: {m.path}: {cause.Message}");
            }
        }
    }
}
