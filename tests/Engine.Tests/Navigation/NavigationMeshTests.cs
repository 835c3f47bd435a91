/*
 * Checks NavigationMesh queries against surfaces registered by NavigationSurface components. Floor
 * builds a flat square of 10 by 10 that stretches from its node towards positive x and z. The
 * tests then ask for the nearest point within a reach, and move or disable the node to see the
 * ground follow.
 */
namespace Engine.Tests.Navigation;

public class NavigationMeshTests
{
    readonly HeadlessRunner runner = new(1280, 720);

    static NavigationSurface Floor(Vector3 at)
    {
        var s = new SceneNode("floor").AddComponent<NavigationSurface>();
        s.transform.position = at;
        // Vertices go in before triangles, because assigning triangles refuses an index that has
        // no vertex.
        s.vertices = [new(0, 0, 0), new(0, 0, 10), new(10, 0, 10), new(10, 0, 0)];
        s.triangles = [0, 1, 2, 2, 3, 0];
        return s;
    }

    [Fact]
    public void Without_walkable_ground_nothing_is_found()
    {
        Assert.False(NavigationMesh.exists);
        Assert.False(NavigationMesh.FindNearestPoint(new Vector3(1, 2, 3), 100, out var p));
        // A failed search hands back the point that was asked about.
        Assert.Equal(new Vector3(1, 2, 3), p);
    }

    [Theory]
    [InlineData(5f, 3f, 5f, 5f, 0f, 5f, true)]
    [InlineData(-2f, 0f, 5f, 0f, 0f, 5f, true)]
    [InlineData(14f, 4f, 14f, 10f, 0f, 10f, false)]
    public void The_nearest_point_on_the_ground_within_reach(float x, float y, float z, float ex, float ey, float ez, bool within)
    {
        Floor(Vector3.zero);
        Assert.True(NavigationMesh.exists);
        // From (14, 4, 14) the nearest corner (10, 0, 10) is about 6.93 away, so a reach of 5
        // fails and 100 succeeds.
        bool found = NavigationMesh.FindNearestPoint(new Vector3(x, y, z), 5, out var p);
        Assert.Equal(within, found);
        if (within) Assert.True((p - new Vector3(ex, ey, ez)).magnitude < 1e-4f, p.ToString());
        Assert.True(NavigationMesh.FindNearestPoint(new Vector3(x, y, z), 100, out p));
        Assert.True((p - new Vector3(ex, ey, ez)).magnitude < 1e-4f, p.ToString());
    }

    [Fact]
    public void Surfaces_follow_their_node_and_leave_with_it()
    {
        var floor = Floor(new Vector3(100, 0, 0));
        Assert.True(NavigationMesh.FindNearestPoint(new Vector3(105, 1, 5), 2, out var p));
        Assert.Equal(new Vector3(105, 0, 5), p);
        floor.enabled = false;
        Assert.False(NavigationMesh.FindNearestPoint(new Vector3(105, 1, 5), 2, out _));
        Assert.Throws<ArgumentException>(() => floor.triangles = [0, 1, 9]);
    }
}
