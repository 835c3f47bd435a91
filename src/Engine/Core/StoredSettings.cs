/*
 * Keeps settings in one in-memory map that is loaded from disk on first use and written back by
 * Save. Setters wrap each value with a type tag in Set, and getters pass through Get, which checks
 * that tag before reading. Public calls take the same lock before they touch the map, its source
 * path or the dirty flag, because Values itself does not lock.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>Stored settings: integers, floats and strings by key, kept in "prefs.json" of the writable folder.
/// Written on <see cref="Save"/> and when the application quits.</summary>
public static class StoredSettings
{
    const string FileName = "prefs.json";
    static readonly object sync = new();
    static Dictionary<string, JsonNode>? values;
    static string? loadedFrom;
    static bool dirty;

    static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    static Dictionary<string, JsonNode> Values
    {
        get
        {
            // The map is tied to the path it came from, so a change of the writable folder makes
            // the next access load again.
            if (values != null && loadedFrom == FilePath) return values;
            loadedFrom = FilePath;
            values = new();
            dirty = false;
            try
            {
                // A missing file, or JSON whose top level is not an object, leaves the map empty.
                if (File.Exists(loadedFrom) && JsonNode.Parse(File.ReadAllText(loadedFrom)) is JsonObject obj)
                    foreach (var (k, v) in obj)
                        if (v != null) values[k] = v.DeepClone();
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"stored settings in {loadedFrom} could not be read: {e.Message}");
            }
            return values;
        }
    }

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value), "i");
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create(value), "f");
    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value), "s");

    public static int GetInt(string key, int defaultValue = 0) => Get(key, "i", n => n.GetValue<int>(), defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, "f", n => n.GetValue<float>(), defaultValue);
    public static string GetString(string key, string defaultValue = "") => Get(key, "s", n => n.GetValue<string>(), defaultValue);

    public static bool HasKey(string key)
    {
        lock (sync) return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        // Removing an absent key returns false, and the |= keeps an earlier unsaved change marked.
        lock (sync) dirty |= Values.Remove(key);
    }

    public static void DeleteAll()
    {
        lock (sync) { Values.Clear(); dirty = true; }
    }

    public static void Save()
    {
        lock (sync)
        {
            if (!dirty || values == null || loadedFrom == null) return;
            var obj = new JsonObject();
            // A JsonNode can have only one parent, so the cached nodes must be cloned before they
            // join the output object.
            foreach (var (k, v) in values) obj[k] = v.DeepClone();
            Directory.CreateDirectory(Path.GetDirectoryName(loadedFrom)!);
            // Written beside and moved in place, so a crash mid-write leaves the old file intact.
            var tmp = loadedFrom + ".tmp";
            File.WriteAllText(tmp, obj.ToJsonString());
            File.Move(tmp, loadedFrom, overwrite: true);
            dirty = false;
        }
    }

    static void Set(string key, JsonNode value, string kind)
    {
        lock (sync)
        {
            // SetInt("a", 5) is stored as {"t":"i","v":5}.
            Values[key] = new JsonObject { ["t"] = kind, ["v"] = value };
            dirty = true;
        }
    }

    static T Get<T>(string key, string kind, Func<JsonNode, T> read, T fallback)
    {
        lock (sync)
        {
            if (!Values.TryGetValue(key, out var node) || node is not JsonObject o) return fallback;
            // A key read as another type than it was written gives the fallback: GetFloat after
            // SetInt returns the default without converting.
            if ((string?)o["t"] != kind || o["v"] is not JsonNode v) return fallback;
            return read(v);
        }
    }
}
