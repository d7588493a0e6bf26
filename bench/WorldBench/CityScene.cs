/*
 * Fills one scene with the fixed workload that the engine and the hand-written raylib loop both
 * draw. Build creates the ground, buildings, sun, people, particle burst and main camera under one
 * root, and hands that root to the scene only once it is complete. Sizes and facade colours come
 * from one seeded generator, so each build gives the same city. A preview build adds another
 * figure, filmed into a texture that a canvas shows and Preview holds. Two small behaviours run on
 * the engine's clock: one turns the preview figure, the other restarts the burst.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace WorldBench;

/// <summary>The benchmark's city: about 300 lit boxes on a street grid, ten people standing on the
/// pavements and roofs, a sun, and a hit burst that replays twice a second.</summary>
internal static class CityScene
{
    /// <summary>
    /// The grid in Build has 20 x 15 = 300 cells, so a higher building count needs a larger grid
    /// too.
    /// </summary>
    public const int Buildings = 300, People = 10;

    public static Camera Build(Scene scene, bool preview)
    {
        // The draws run in a fixed order for each building (width, depth, height, material), so
        // adding or moving one changes the buildings after it.
        var rnd = new Random(3);
        var root = new SceneObject("City");
        var ground = new SceneObject("Ground", null, root);
        ground.transform.LocalScale = new Vector3(400, 1, 400);
        // The box is 1 high and centred on its position, so its top lies at y = 0, the level the
        // buildings and people stand on.
        ground.transform.Position = new Vector3(0, -0.5f, 0);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.mesh = Mesh.Box(1f);
        gr.sharedMaterial = new Material(new Color(0.36f, 0.38f, 0.4f), "asphalt");
        // PlainLoop merges static pieces and draws the others one by one, so this flag decides
        // which path a renderer takes there.
        gr.isStatic = true;
        ground.AddComponent<BoxCollider>();

        var box = Mesh.Box(1f);
        Color[] palette =
        {
            new(0.82f, 0.78f, 0.7f), new(0.7f, 0.52f, 0.42f), new(0.55f, 0.6f, 0.68f),
            new(0.9f, 0.86f, 0.76f), new(0.45f, 0.47f, 0.52f), new(0.76f, 0.64f, 0.5f),
        };
        var materials = new Material[palette.Length];
        for (int i = 0; i < palette.Length; i++) materials[i] = new Material(palette[i], "facade " + i);
        // 20 x 15 blocks, 14 units apart, streets between; the camera stands in the middle street
        int n = 0;
        for (int gz = 0; gz < 15 && n < Buildings; gz++)
        for (int gx = 0; gx < 20 && n < Buildings; gx++, n++)
        {
            float x = (gx - 9.5f) * 14f, z = 12f + gz * 14f;
            // Columns 9 and 10 fall at x = -7 and 7 and move to -12 and 12; as widths stay within
            // 11, their inner walls keep at least 6.5 from the centre line.
            if (Math.Abs(x) < 8f) x += x < 0 ? -5f : 5f; // keep the view street open
            float w = 7f + (float)rnd.NextDouble() * 4f, d = 7f + (float)rnd.NextDouble() * 4f;
            // Squaring favours low buildings: a draw of 0.5 gives 4 + 0.25 * 36 = 13, within a
            // range of 4 to 40.
            float h = 4f + (float)Math.Pow(rnd.NextDouble(), 2) * 36f;
            var b = new SceneObject("Building " + n, null, root);
            b.transform.Position = new Vector3(x, h * 0.5f, z);
            b.transform.LocalScale = new Vector3(w, h, d);
            var r = b.AddComponent<MeshRenderer>();
            r.mesh = box;
            r.sharedMaterial = materials[rnd.Next(materials.Length)];
            r.isStatic = true;
            b.AddComponent<BoxCollider>();
        }

        var sun = new SceneObject("Sun", null, root);
        sun.transform.Rotation = Rotations.Euler(50, -35, 0);
        sun.AddComponent<SunLight>();

        HumanoidLook[] looks =
        {
            new(new Color(0.93f, 0.76f, 0.62f), new Color(0.8f, 0.2f, 0.2f), new Color(0.2f, 0.22f, 0.3f), new Color(0.15f, 0.1f, 0.05f)),
            new(new Color(0.62f, 0.45f, 0.33f), new Color(0.95f, 0.85f, 0.3f), new Color(0.25f, 0.25f, 0.25f), new Color(0.05f, 0.05f, 0.05f)),
            new(new Color(0.85f, 0.68f, 0.55f), new Color(0.2f, 0.6f, 0.35f), new Color(0.35f, 0.28f, 0.2f), new Color(0.5f, 0.35f, 0.15f)),
        };
        string[] clips = { Animator.Idle, Animator.Phone, Animator.Walk };
        for (int i = 0; i < People; i++)
        {
            var p = Humanoid.Build("Person " + i, looks[i % looks.Length], root);
            // Two rows of five, with odd numbers set back by 1.5: person 7 stands at x = 0, z = 6
            // + 6 + 1.5 = 13.5.
            float px = -6f + (i % 5) * 3f, pz = 6f + (i / 5) * 6f + (i % 2) * 1.5f;
            p.transform.Position = new Vector3(px, 0, pz);
            p.transform.Rotation = Rotations.Euler(0, 180 + i * 23, 0);
            p.GetComponent<Animator>()!.Play(clips[i % clips.Length]);
        }

        var fx = new SceneObject("Hit", null, root);
        // PlainLoop repeats this point and the burst's count, speed and sizes as its own numbers,
        // so change both together.
        fx.transform.Position = new Vector3(1.5f, 2.2f, 9f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.count = 40; ps.lifetime = 0.5f; ps.speed = 2.5f; ps.size = 0.25f; ps.endSize = 0.05f;
        ps.startColor = new Color(1f, 0.3f, 0.2f); ps.endColor = new Color(0.6f, 0.1f, 0.1f, 0f);
        fx.AddComponent<Replay>();

        var camObj = new SceneObject("Camera", null, root);
        camObj.transform.Position = new Vector3(0, 2.2f, -4f);
        camObj.transform.Rotation = Rotations.Euler(6, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 70f;
        if (!preview) { scene.AddRoot(root); return cam; }
        // a turning figure far below the city seen by a camera that draws into a texture, as the
        // try-out popup shows its gun
        var stage = new SceneObject("Preview stage", null, root);
        stage.transform.Position = new Vector3(0, -200, 0);
        var model = Humanoid.Build("Preview person", looks[0], stage);
        model.GetComponent<Animator>()!.Play(Animator.Phone);
        model.AddComponent<Spin>();
        var pcam = new SceneObject("Preview camera", null, stage);
        pcam.transform.LocalPosition = new Vector3(0, 1.1f, -3f);
        var pc = pcam.AddComponent<Camera>();
        pc.isMain = false;
        pc.drawSky = false;
        pc.clearColor = new Color(0.15f, 0.17f, 0.22f);
        pc.fieldOfView = 40f;
        // Half the 400 x 480 of the view below, so the picture keeps its shape when enlarged.
        pc.targetTexture = new Texture(200, 240, renderTarget: true);
        Preview = pc.targetTexture;
        // shown in the top right corner by a raw image, as the popup shows it
        var canvas = new SceneObject("Preview canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        var view = new SceneObject("Preview view", new RectTransform(), canvas);
        ((RectTransform)view.transform).Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(400, 480), new Vector2(1, 1));
        view.AddComponent<RawImage>().texture = Preview;
        scene.AddRoot(canvas);
        scene.AddRoot(root);
        return cam;
    }

    /// <summary>
    /// Stays null until a preview build has run, which Program asks for only with --screenshot.
    /// </summary>
    public static Texture? Preview;

    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaling by the frame time makes a full turn take 6 seconds at any frame rate.
        /// </summary>
        protected override void OnUpdate() => transform.Rotate(new Vector3(0, 60f * Time.Delta, 0));
    }

    /// <summary>Replays the burst every half second, as shots would.</summary>
    private sealed class Replay : Behaviour
    {
        private float _next;
        protected override void OnUpdate()
        {
            if (Time.Now < _next) return;
            // Counted from the current time, not the previous deadline, so a late frame shifts
            // later bursts instead of bunching them.
            _next = (float)Time.Now + 0.4f;
            GetComponent<ParticleSystem>()!.Play();
        }
    }
}
