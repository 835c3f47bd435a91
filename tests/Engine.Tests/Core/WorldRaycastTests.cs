/*
 * Checks that WorldRaycast picks the nearest live IRayTarget within reach. Floor supplies the
 * targets: endless horizontal planes whose height comes from their node. The tests stack several
 * floors under one downward ray that starts at height 10, so a floor's height tells its distance.
 */
namespace Engine.Tests.Core;

/// <summary>A horizontal plane at its node's height; a behaviour, so that it can be switched off.</summary>
public class Floor : Behaviour, IRayTarget
{
    public bool Intersect(Ray ray, out float distance)
    {
        // A level ray would divide by zero, so it gets -1, which counts as a miss like any plane
        // behind the origin. From height 10 downwards, a floor at 4 gives 6 and one at 12 gives
        // -2.
        distance = ray.direction.y == 0f ? -1f : (transform.position.y - ray.origin.y) / ray.direction.y;
        return distance >= 0f;
    }
}

public class WorldRaycastTests
{
    readonly HeadlessRunner runner = new();
    readonly Ray down = new(new Vector3(1f, 10f, 2f), Vector3.down);

    static Floor FloorAt(string name, float y)
    {
        var node = new SceneNode(name);
        node.transform.position = new Vector3(0f, y, 0f);
        return node.AddComponent<Floor>();
    }

    [Fact]
    public void The_nearest_target_within_the_distance_is_hit()
    {
        FloorAt("low", 0f);
        var high = FloorAt("high", 4f);
        FloorAt("above", 12f);
        Assert.True(WorldRaycast.Cast(down, 100f, out var hit));
        Assert.Same(high.node, hit.node);
        Assert.Equal(new Vector3(1f, 4f, 2f), hit.point);
        Assert.Equal(6f, hit.distance);
        // The nearest floor below is 6 away, beyond this reach of 5.
        Assert.False(WorldRaycast.Cast(down, 5f, out _));
    }

    [Fact]
    public void Targets_on_inactive_nodes_or_switched_off_are_passed_by()
    {
        var low = FloorAt("low", 0f);
        var high = FloorAt("high", 4f);
        high.enabled = false;
        var child = new SceneNode("child");
        child.transform.SetParent(FloorAt("parent", 8f).transform);
        child.transform.parent!.node.SetActive(false);
        child.transform.position = new Vector3(0f, 6f, 0f);
        child.AddComponent<Floor>();
        Assert.True(WorldRaycast.Cast(down, float.PositiveInfinity, out var hit));
        Assert.Same(low.node, hit.node);
    }
}
