/*
 * Measures what particles, skinned characters and collision shapes add to a frame. Run passes
 * Frame an action that fills the scene; Frame makes a runner, runs the action, warms up and
 * returns the median step time with the draw calls. Every scene includes the same camera, so
 * subtracting the camera-only frame leaves the cost of the content. Particles and characters are
 * each run with one and with four materials, to show how draw calls follow the number of
 * materials.
 */
using Engine;

namespace Bench;

/// <summary>The world's costs per frame: particles, skinned characters and the physics step, each against the empty
/// frame, with the draw calls they make as the materials they share grow.</summary>
public sealed class EngineServicesBenchmark : IBenchmark
{
    public string Name => "engine-services";
    public string Description => "10,000 live particles, 100 skinned characters of 1,000 vertices, 1,000 collision shapes: cost per frame and draw calls";

    public void Run(TextWriter output)
    {
        // One untimed pass first, so the first figure does not pay for compiling the code.
        Frame(() => { Camera(); Particles(1); Characters(1); Shapes(); }, out _);
        var empty = Frame(() => Camera(), out _);
        output.WriteLine($"empty frame with a camera (baseline): {Measure.Micro(empty)}");
        foreach (int materials in new[] { 1, 4 })
        {
            var particles = Frame(() => { Camera(); Particles(materials); }, out int calls);
            // Counts in the scene the Frame call above has left behind, so it must run before the
            // next Frame builds another.
            int live = ParticleCount();
            output.WriteLine($"{live:N0} particles, {materials} material(s): {Ms(particles - empty)} per frame over the baseline (simulation and quads), {calls} draw call(s)");
        }
        foreach (int materials in new[] { 1, 4 })
        {
            var skins = Frame(() => { Camera(); Characters(materials); }, out int calls);
            output.WriteLine($"100 characters x 1,000 vertices, {materials} material(s): {Ms(skins - empty)} per frame over the baseline (skinning and projection), {calls} draw call(s)");
        }
        var shapes = Frame(() => { Camera(); Shapes(); }, out _);
        output.WriteLine($"1,000 collision shapes, one physics step per frame: {Ms(shapes - empty)} per frame over the baseline");
        output.WriteLine("Draw calls count the engine's batches; raylib may split a long batch into several uploads of its buffer.");
    }

    static double Frame(Action build, out int drawCalls)
    {
        var runner = new HeadlessRunner(1280, 720);
        build();
        // Fill the emitters to their steady count first.
        for (int i = 0; i < 70; i++) runner.Step(1.0 / 60);
        var r = Measure.Run(() => runner.Step(0.02), rounds: 61);
        drawCalls = Graphics.drawCallCount;
        return r.MedianSeconds;
    }

    /// <summary>
    /// Looks at root nodes only, which is where Particles puts its emitters; roots without an
    /// emitter count as 0.
    /// </summary>
    static int ParticleCount() => SceneControl.GetRootNodes().Sum(n => n.GetComponent<ParticleEmitter>()?.particleCount ?? 0);

    static string Ms(double seconds) => $"{seconds * 1000:F2} ms";

    static void Camera()
    {
        var cam = new SceneNode("camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 5, -40);
    }

    static void Particles(int materials)
    {
        var looks = Enumerable.Range(0, materials).Select(i => new Material("Unlit/Additive") { name = "spark" + i, mainTexture = new Texture2D(8, 8) }).ToArray();
        for (int i = 0; i < 10; i++)
        {
            var e = new SceneNode("emitter" + i).AddComponent<ParticleEmitter>();
            e.transform.position = new Vector3(i * 3 - 15, 0, 0);
            // 1,000 a second living 1 s settle at 1,000 per emitter, 10,000 in all. The maximum
            // must not be below that, or fewer would be alive.
            e.rate = 1000;
            e.lifetime = 1;
            e.maxParticles = 1000;
            // Gives neighbouring emitters the same material: with four, emitters 0 to 2 take the
            // first, 3 and 4 the second, 5 to 7 the third, 8 and 9 the fourth.
            e.commonMaterial = looks[i * materials / 10];
        }
    }

    static void Characters(int materials)
    {
        var looks = Enumerable.Range(0, materials).Select(i => new Material("Unlit/Opaque") { name = "skin" + i, mainTexture = new Texture2D(8, 8) }).ToArray();
        var mesh = CharacterMesh(out int bones);
        for (int c = 0; c < 100; c++)
        {
            var node = new SceneNode("character" + c);
            node.transform.position = new Vector3(c % 10 * 4 - 20, 0, c / 10 * 4);
            var skeleton = new NodeTransform[bones];
            var parent = node.transform;
            // Builds a chain in which each bone is the child of the one before and 0.2 above it.
            // The order matters: VertexBones and restPoses refer to bones by their index in this
            // array.
            for (int b = 0; b < bones; b++)
            {
                var bone = new SceneNode("bone" + b).transform;
                bone.SetParent(parent, false);
                bone.localPosition = b == 0 ? Vector3.zero : new Vector3(0, 0.2f, 0);
                skeleton[b] = bone;
                parent = bone;
            }
            var skin = node.AddComponent<SkinRenderer>();
            skin.mesh = mesh;
            skin.skeleton = skeleton;
            skin.commonMaterial = looks[c * materials / 100];
            // Sway gets the very array the skin uses, so the bones it turns are those that deform
            // the mesh.
            node.AddComponent<Sway>().bones = skeleton;
        }
    }

    /// <summary>A 25 x 40 grid standing 2 units tall, each row following the two nearest of ten stacked bones.</summary>
    static Mesh CharacterMesh(out int bones)
    {
        bones = 10;
        const int cols = 25, rows = 40;
        var v = new Vector3[cols * rows];
        var w = new VertexBones[v.Length];
        var tris = new List<int>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float y = r * 2f / (rows - 1);
                v[r * cols + c] = new Vector3(c * 0.04f - 0.5f, y, 0);
                float at = y / 0.2f;
                // Splits a vertex between the bone below and the one above: row 20 has y = 1.026
                // and at = 5.13, so bone 5 gets 0.87 and bone 6 gets 0.13. At the top both indices
                // are held at 9, and the weights still add up to 1.
                int b0 = Math.Min(bones - 1, (int)at), b1 = Math.Min(bones - 1, b0 + 1);
                float t = Math.Clamp(at - b0, 0f, 1f);
                w[r * cols + c] = new VertexBones(b0, 1 - t, b1, t);
                if (r > 0 && c > 0)
                {
                    int i = r * cols + c;
                    tris.AddRange([i - cols - 1, i - 1, i, i, i - cols, i - cols - 1]);
                }
            }
        var rest = new Matrix4x4[bones];
        // The inverse takes a vertex from the mesh's space into the bone's. The heights must match
        // the 0.2 steps of the chain built in Characters, or an unbent character would be
        // distorted.
        for (int b = 0; b < bones; b++) rest[b] = Matrix4x4.TRS(new Vector3(0, b * 0.2f, 0), Quaternion.identity, Vector3.one).inverse;
        var mesh = new Mesh { name = "character", vertices = v, triangles = tris.ToArray() };
        mesh.vertexBones = w;
        mesh.restPoses = rest;
        return mesh;
    }

    static void Shapes()
    {
        // The fixed seed gives the same layout on every run, which keeps the figures comparable.
        var rng = new Random(5);
        for (int i = 0; i < 1000; i++)
        {
            var node = new SceneNode("shape" + i);
            node.transform.position = new Vector3(rng.Next(0, 200), 0, rng.Next(0, 200));
            // Takes the three kinds in turn: 334 boxes, 333 spheres and 333 capsules.
            if (i % 3 == 0) node.AddComponent<CollisionBox>();
            else if (i % 3 == 1) node.AddComponent<CollisionSphere>();
            else node.AddComponent<CollisionCapsule>();
        }
    }

    /// <summary>Bends a character's bones a little every frame, so each frame skins a new pose.</summary>
    sealed class Sway : ScriptBehaviour
    {
        public NodeTransform[] bones = [];

        protected override void Update()
        {
            // The angle stays within 5 either way, but each bone turns relative to its parent, so
            // the bend adds up to as much as 50 at the tenth.
            float a = MathF.Sin(Time.time * 3f) * 5f;
            foreach (var b in bones) b.localRotation = Quaternion.Euler(0, 0, a);
        }
    }
}
