/*
 * Ties host objects to script objects in both directions. MakeJsObjectAndBind stores the host
 * object in a container slot, writes that slot into the script object as its user datum, and fills
 * four tables that dtor later empties together. From script to host the lookup goes through the
 * user datum and the slot; from host to script it goes through a weak handle, so a binding does
 * not by itself keep the script object from being collected.
 */
using System.Text;
using Engine;

namespace Vyn;

/// <summary>Binds host objects to script objects. A bound host object stays alive while its script object lives,
/// is handed over as the same script object, and loses every trace here once the script collector frees it.</summary>
public static class ObjectsMgr
{
    public const int capacity = 4096;

    public static readonly Dictionary<Type, nint> jsClassDict = new(512);
    public static readonly ContainerList jsFastMapCsList = new(capacity);
    /// <summary>
    /// Holds the handle as it was made, with no check that it is still live. GetJsObject therefore
    /// asks the weak table, and FreeCsObject uses this one to find the key that dtor needs.
    /// </summary>
    public static readonly Dictionary<object, nint> csMapJsDict = new(capacity, new CompareObject());
    public static readonly Dictionary<object, nint> csMapWeakJsDict = new(capacity, new CompareObject());
    public static readonly Dictionary<nint, object> jsMapCsDict = new(capacity);
    public static readonly Dictionary<nint, int> jsMapUdata = new(capacity);

    static nint Env => Core.env?.ptr ?? 0;

    public static void RegisterJsClass(Type type, nint jsClass) => jsClassDict[type] = jsClass;

    public static nint GetJsClass(Type type) => jsClassDict.TryGetValue(type, out var cls) ? cls : 0;

    /// <summary>
    /// Looks for no earlier binding: call it only after GetJsObject gave 0, or the host-keyed
    /// tables are overwritten while the old handle keeps its own entries.
    /// </summary>
    public static nint MakeJsObjectAndBind(nint context, nint jsCls, object csObj)
    {
        // The slot must exist before the script object, which is created with it as user datum.
        int slot = jsFastMapCsList.Push(csObj);
        nint js = Native.jvm_make_object(context, jsCls, slot);
        csMapJsDict[csObj] = js;
        csMapWeakJsDict[csObj] = Native.jvm_set_weakobj(Env, slot, js);
        jsMapCsDict[js] = csObj;
        jsMapUdata[js] = slot;
        return js;
    }

    /// <summary>
    /// Gives 0 both for an object that was never bound and for one whose script object is gone.
    /// </summary>
    public static nint GetJsObject(object csObj)
    {
        if (!csMapWeakJsDict.TryGetValue(csObj, out var weak)) return 0;
        nint js = Native.jvm_get_weakobj(Env, weak);
        // Collected, but the dtor has not come yet: drop the old binding now so the caller makes a fresh one.
        if (js == 0) FreeCsObject(csObj);
        return js;
    }

    public static object? GetCsObject(nint jsObject)
    {
        nint udata = Native.jvm_get_udata(Env, jsObject);
        return udata <= 0 ? null : jsFastMapCsList[(int)udata];
    }

    public static bool ExistCsObject(nint jsObj) => jsMapCsDict.ContainsKey(jsObj);

    [NativeCallback(typeof(NativeDtor))]
    public static void dtor(nint jsobj)
    {
        // After an early FreeCsObject the collector's own call finds no entry and ends here, so
        // the slot is not popped twice.
        if (!jsMapCsDict.TryGetValue(jsobj, out var csObj)) return;
        if (!jsMapUdata.TryGetValue(jsobj, out int slot))
        {
            Debug.LogError("can't find udata in jsobject!");
            return;
        }
        jsFastMapCsList.Pop(slot);
        jsMapUdata.Remove(jsobj);
        if (csMapWeakJsDict.Remove(csObj, out var weak)) Native.jvm_release_weakobj(Env, weak);
        jsMapCsDict.Remove(jsobj);
        csMapJsDict.Remove(csObj);
    }

    public static void FreeCsObject(object csobj)
    {
        if (csMapJsDict.TryGetValue(csobj, out var js)) dtor(js);
    }

    /// <summary>
    /// Class handles go too, so GetJsClass gives 0 until the classes are registered again.
    /// </summary>
    public static void Destroy()
    {
        csMapJsDict.Clear();
        csMapWeakJsDict.Clear();
        jsMapCsDict.Clear();
        jsMapUdata.Clear();
        jsClassDict.Clear();
        jsFastMapCsList.Clear();
    }

    public static string Dump()
    {
        var sb = new StringBuilder();
        sb.Append("---------------------\n");
        sb.AppendFormat("csmapweakjs/jsmapcs/csmapjs count:{0}/{1}/{2}\n", csMapWeakJsDict.Count, jsMapCsDict.Count, csMapJsDict.Count);
        var perType = new Dictionary<Type, int>();
        var order = new List<Type>();
        int emptyNodes = 0;
        // Counts per type in order of first sight: two nodes and one texture print as 2 and 1.
        foreach (var obj in jsMapCsDict.Values)
        {
            var t = obj.GetType();
            if (perType.TryGetValue(t, out int n)) perType[t] = n + 1;
            else
            {
                perType[t] = 1;
                order.Add(t);
            }
            // Counts nodes destroyed in the scene but still held by a binding.
            if (obj is SceneNode { isDestroyed: true }) emptyNodes++;
        }
        foreach (var t in order) sb.AppendFormat("{0}:{1}\n", t.Name, perType[t]);
        sb.Append("---\n");
        sb.AppendFormat("empty objects count: {0}\n", emptyNodes);
        sb.Append("---\n");
        sb.AppendFormat("objects container count/capacity: {0}/{1}\n", jsFastMapCsList.Count, jsFastMapCsList.Capacity);
        sb.Append("---\n");
        sb.AppendFormat("protect objects count: {0}\n", Env == 0 ? 0 : Native.jvm_protect_objects_count(Env));
        sb.Append("---\n");
        sb.AppendFormat("ios mvalues count/capacity: {0}/{1}\n", Native.jvm_get_ios_mvalues_count(), Native.jvm_get_ios_mvalues_capacity());
        return sb.ToString();
    }
}
