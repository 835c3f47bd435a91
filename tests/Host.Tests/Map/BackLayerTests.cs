/*
 * Tests the picture layer that lies behind the map: which of its two pictures shows, and where the
 * layer sits. The fixture writes both pictures for map 1, and each test loads that map with a
 * chosen change height, moves the target and steps the runner so that the layer reacts. Pictures
 * arrive in real time, so the picture tests wait for the layer's request to end, while the
 * position test needs only a single step.
 */
using Engine;
using Host.Map;

namespace Host.Tests.Map;

public class BackLayerTests : IDisposable
{
    readonly MapFixture m = new(content =>
    {
        var dir = Path.Combine(content, "maps", "1");
        // The two pictures differ in width, 16 against 8, so a test can tell from the texture
        // alone which one is showing.
        File.WriteAllBytes(Path.Combine(dir, "backLayer1.jpg"), MapPicture.Png(16, 8));
        File.WriteAllBytes(Path.Combine(dir, "backLayer2.png"), MapPicture.Png(8, 16));
        File.WriteAllText(Path.Combine(dir, "tiles.json"), $$"""{ "cellSize": {{MapFixture.Cell}}, "alpha": true }""");
    });

    public void Dispose() => m.Dispose();

    WebPMapLoader Loaded(float changeHeight)
    {
        // The layer settings are made while the loader is being configured, before Load. The
        // target is placed ahead of Preload and Load because the tile window depends on where it
        // stands.
        var loader = m.NewLoader(l =>
        {
            l.hasAlpha = true;
            l.backLayerChangeHeight = changeHeight;
            l.backLayerWidth = 64f;
            l.backLayerHeight = 32f;
        });
        m.MoveTo(4, 2);
        m.Preload(loader);
        loader.Load(1, MapFixture.Cols * MapFixture.Cell, MapFixture.Rows * MapFixture.Cell);
        return loader;
    }

    void At(float z, WebpBackLayer layer)
    {
        m.target.position = new Vector3(m.target.position.x, 0f, z);
        // The step lets the layer notice the new position and start a request if it needs one;
        // only then does a null request mean that the picture has arrived.
        m.f.runner.Step();
        Assert.True(m.f.runner.RunUntilReal(() => layer.request == null), "the back layer picture did not arrive");
    }

    [Fact]
    public void The_picture_changes_with_the_target_height_across_the_change_height()
    {
        var loader = Loaded(5f);
        var layer = loader.backLayer!;
        // A map cell is 32 pixels and covers 1 unit by 2. So 64 pixels of width make 2 units, and
        // 32 pixels of height make 2 as well.
        Assert.Equal(new Vector3(2f, 2f, 0f), layer.transform.localScale);
        // Exactly at the change height the second picture shows; the first takes over only above
        // it, as at 5.1.
        At(5f, layer);
        Assert.Equal("map/backLayer/1_2.jpg", layer.path);
        Assert.True(layer.active && layer.node.activeLocal);
        Assert.Equal(8, layer.material.mainTexture!.width);
        var second = layer.asset!;
        Assert.False(second.autoCollect);

        At(5.1f, layer);
        Assert.Equal("map/backLayer/1_1.jpg", layer.path);
        Assert.Equal(16, layer.material.mainTexture!.width);
        // The picture that was replaced is given back for collection, while the one on show is
        // kept from it.
        Assert.True(second.autoCollect);
        Assert.False(layer.asset!.autoCollect);
        Assert.Empty(m.f.warnings);
    }

    [Theory]
    [InlineData(0f, "map/backLayer/1_1.jpg")]
    [InlineData(-1f, null)]
    public void A_change_height_of_zero_always_shows_the_first_picture_and_below_zero_none(float changeHeight, string? path)
    {
        var loader = Loaded(changeHeight);
        var layer = loader.backLayer!;
        At(1f, layer);
        // Two heights far apart, 1 and 11, show that the choice no longer depends on the target.
        At(11f, layer);
        Assert.Equal(path, layer.path);
        Assert.Equal(path != null, layer.node.activeLocal);
    }

    [Fact]
    public void The_layer_follows_the_target_with_its_offset_but_keeps_the_camera_view_on_the_map()
    {
        var loader = Loaded(0f);
        loader.backLayerOffset = new Vector3(0.5f, -1f, 0.25f);
        // At 180 pixels a unit the 1280 x 720 view reaches 640 / 180 units either side along x and 720 / 180 along z.
        m.camera.orthographicSize = 2f;
        float w = 640 / 180f, h = 720 / 180f;
        // Target plus offset would be 9.5 and 11.25. The map is 10 by 12 units, so the layer is
        // held at 10 - 3.56 = 6.44 and 12 - 4 = 8; only the height follows the offset unchanged.
        m.target.position = new Vector3(9f, 0f, 11f);
        m.f.runner.Step();
        Assert.Equal(new Vector3(10f - w, -1f, 12f - h), loader.backLayer!.transform.localPosition);
        // Here 5.5 and 6.25 lie within the limits of 3.56 to 6.44 and 4 to 8, so nothing is
        // clamped.
        m.target.position = new Vector3(5f, 0f, 6f);
        m.f.runner.Step();
        Assert.Equal(new Vector3(5.5f, -1f, 6.25f), loader.backLayer.transform.localPosition);
        m.target.position = new Vector3(1f, 0f, 1f);
        m.f.runner.Step();
        Assert.Equal(new Vector3(w, -1f, h), loader.backLayer.transform.localPosition);
    }
}
