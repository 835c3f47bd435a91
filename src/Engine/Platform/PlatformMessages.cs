using System.Reflection;

namespace Engine;

/// <summary>How the platform side (SDKs in Java or native code) talks to the host: a text for a method of the
/// components of a named node, delivered on the main thread.</summary>
public static class PlatformMessages
{
    /// <summary>Safe from any thread; the node is looked up when the message is delivered.</summary>
    public static void Send(string nodeName, string methodName, string message) =>
        MainThread.Post(() => Deliver(nodeName, methodName, message));

    /// <summary>Calls <paramref name="methodName"/>(string) on every component of the node that has one; a
    /// message for a node or method that does not exist is logged and dropped.</summary>
    public static void Deliver(string nodeName, string methodName, string message)
    {
        var node = SceneNode.Find(nodeName);
        bool delivered = false;
        if (node != null)
        {
            foreach (var c in node.GetComponents<Component>())
            {
                var m = c.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(string)]);
                if (m == null) continue;
                m.Invoke(c, [message]);
                delivered = true;
            }
        }
        if (!delivered) Debug.LogWarning($"platform message {methodName} for node '{nodeName}' has no receiver");
    }
}
