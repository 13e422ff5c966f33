/*
 * Assembles a complete demo scene in code, with no content files, and supplies the behaviours that
 * animate it. Build sets the atmosphere and sun, then adds the city, the figure, the props and
 * last the camera, which needs the figure as its target. After that the scene runs by itself:
 * DemoSwing moves the figure and pins the hook end, DemoSpin turns the windmill hub, and
 * DemoFollowCamera places the camera from the figure's position. The rope, trails and particle
 * systems hang on transforms that these behaviours or their parents move, so the hierarchy built
 * here is what carries the motion.
 */
using Torvane.Engine.Rendering;

namespace Torvane.Desktop.Demo;

/// <summary>
/// A small lit city to show the renderer alone: streets of static blocks in fog under a sky gradient, a swinging
/// figure on a rope with two hand trails and shedding embers, sparks and a fountain of particles, a turning
/// windmill, glowing hook points and a glass pane. With the slow-motion look the image is desaturated, darker and
/// distorted at the edges.
/// </summary>
public static class DemoScene
{
    /// <summary>Builds the demo into a new scene.</summary>
    public static Scene Build(bool slowMotion, int seed = 7)
    {
        var scene = new Scene(seed);
        // Drives the city layout alone; the figure and props use fixed numbers. The same seed
        // therefore gives the same streets.
        var rnd = new GameRandom(seed);
        var rs = scene.RenderSettings;
        rs.Fog = true;
        rs.FogMode = FogMode.ExponentialSquared;
        rs.FogDensity = 0.0065f;
        // Kept close to the horizon colour set below, so distant blocks fade into the sky instead
        // of standing out against it. With the standard squared-exponential formula, a density of
        // 0.0065 leaves about 18% of a block's own colour at 200 units.
        rs.FogColor = new Color(0.72f, 0.8f, 0.9f);
        rs.SkyTopColor = new Color(0.25f, 0.5f, 0.92f);
        rs.SkyHorizonColor = new Color(0.74f, 0.83f, 0.93f);
        rs.SkyBottomColor = new Color(0.6f, 0.64f, 0.7f);
        rs.AmbientSkyColor = new Color(0.5f, 0.56f, 0.68f);
        rs.AmbientEquatorColor = new Color(0.42f, 0.44f, 0.48f);
        rs.AmbientGroundColor = new Color(0.28f, 0.26f, 0.24f);

        var sun = scene.CreateObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quat.Euler(48, -35, 0);
        sun.Color = new Color(1f, 0.95f, 0.85f);
        sun.Intensity = 1.05f;

        BuildCity(scene, rnd);
        var hero = BuildHero(scene);
        BuildProps(scene);

        var camGo = scene.CreateObject("Main Camera");
        camGo.Tag = Camera.MainCameraTag;
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.FarClipPlane = 450;
        var follow = camGo.AddComponent<DemoFollowCamera>();
        follow.Target = hero.Transform;

        var volume = scene.CreateObject("PostProcess", camGo.Transform).AddComponent<PostProcessVolume>();
        var bloom = volume.Profile.Add<Bloom>();
        bloom.Intensity.Override(0.7f);
        bloom.Threshold.Override(0.95f);
        volume.Profile.Add<Vignette>().Intensity.Override(0.22f);
        var adjust = volume.Profile.Add<ColorAdjustments>();
        // The colour and lens effects join the profile in both modes, but get their override
        // values only in slow motion.
        var lens = volume.Profile.Add<LensDistortion>();
        if (slowMotion)
        {
            // The full slow-motion look: no bloom, desaturated, a darker filter, pulled-in edges.
            bloom.Active = false;
            adjust.Saturation.Override(-15f);
            adjust.ColorFilter.Override(new Color(0.9f, 0.9f, 0.9f, 1f));
            lens.Intensity.Override(-0.4f);
            lens.Scale.Override(0.95f);
            scene.Time.TimeScale = 0.5f;
        }
        return scene;
    }

    /// <summary>
    /// Makes a new material on each call, so code that wants objects to share one must keep the
    /// result, as the block, roof and blade materials are kept.
    /// </summary>
    private static Material Mat(string name, Color c) => new(name) { Color = c };

    private static void BuildCity(Scene scene, GameRandom rnd)
    {
        var city = scene.CreateObject("City");
        var ground = scene.CreatePrimitive(PrimitiveType.Plane, "Ground", city.Transform);
        ground.Transform.LocalScale = new Vector3(16, 1, 48);
        ground.Transform.Position = new Vector3(0, 0, 200);
        var groundR = ground.GetComponent<MeshRenderer>()!;
        groundR.SharedMaterial = Mat("Ground", new Color(0.42f, 0.47f, 0.4f));
        groundR.IsStatic = true;

        var road = scene.CreatePrimitive(PrimitiveType.Cube, "Road", city.Transform);
        road.Transform.LocalScale = new Vector3(10, 0.1f, 480);
        // Half the 0.1 thickness, so the slab rests on the ground plane. Its 480 length centred on
        // 200 covers z from -40 to 440, beyond both the first block row at 0 and the last at 406.
        road.Transform.Position = new Vector3(0, 0.05f, 200);
        var roadR = road.GetComponent<MeshRenderer>()!;
        roadR.SharedMaterial = Mat("Road", new Color(0.25f, 0.26f, 0.28f));
        roadR.IsStatic = true;

        Color[] palette =
        [
            new(0.93f, 0.55f, 0.42f), new(0.96f, 0.82f, 0.5f), new(0.55f, 0.75f, 0.9f), new(0.85f, 0.85f, 0.88f),
            new(0.6f, 0.82f, 0.65f), new(0.9f, 0.62f, 0.72f), new(0.7f, 0.66f, 0.85f),
        ];
        // One material per palette colour, shared by the blocks that draw that colour, rather than
        // one per block.
        var mats = palette.Select((c, i) => Mat("Block" + i, c)).ToArray();
        var roof = Mat("Roof", new Color(0.35f, 0.36f, 0.4f));
        int count = 0;
        for (int row = 0; row < 30; row++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                for (int col = 0; col < 2; col++)
                {
                    // The order of the random draws is part of the layout: size, then x and z
                    // offsets, then colour. Adding, removing or moving a draw changes every later
                    // block for the same seed.
                    float w = rnd.Range(6f, 10f), d = rnd.Range(6f, 11f), h = rnd.Range(8f, 38f);
                    // Keeps blocks off the road and apart. The inner column is centred 11 to 13
                    // from the middle and the outer 24 to 26, so with the greatest width of 10 the
                    // nearest wall stands at 6, outside the road's edge at 5, and the columns stay
                    // at least 1 unit apart (18 against 19).
                    float x = side * (11f + col * 13f + rnd.Range(0f, 2f));
                    // Rows are 14 apart with up to 1 of jitter each way, so centres are at least
                    // 12 apart; the greatest depth of 11 still leaves a gap.
                    float z = row * 14f + rnd.Range(-1f, 1f);
                    var block = scene.CreatePrimitive(PrimitiveType.Cube, "Block", city.Transform);
                    // The cube is scaled about its centre, so lifting it by half its height puts
                    // its base at zero.
                    block.Transform.Position = new Vector3(x, h * 0.5f, z);
                    block.Transform.LocalScale = new Vector3(w, h, d);
                    var r = block.GetComponent<MeshRenderer>()!;
                    r.SharedMaterial = mats[rnd.Range(0, mats.Length)];
                    r.IsStatic = true;
                    var top = scene.CreatePrimitive(PrimitiveType.Cube, "Roof", city.Transform);
                    // Half of the roof's 0.8 height above the block's top, so the roof piece sits
                    // on the block without sinking in.
                    top.Transform.Position = new Vector3(x, h + 0.4f, z);
                    top.Transform.LocalScale = new Vector3(w * 0.6f, 0.8f, d * 0.6f);
                    var tr = top.GetComponent<MeshRenderer>()!;
                    tr.SharedMaterial = roof;
                    tr.IsStatic = true;
                    count += 2;
                }
            }
        }
        // Street lamps: a pole and a glowing head every other block.
        var pole = Mat("Pole", new Color(0.2f, 0.2f, 0.22f));
        var lamp = new Material("Lamp") { Color = new Color(1f, 0.9f, 0.6f), EmissionColor = new Color(1.4f, 1.1f, 0.6f) };
        // Emission takes both the colour above and this keyword; the hook points are set up the
        // same way.
        lamp.EnableKeyword(Material.EmissionKeyword);
        for (int row = 0; row < 15; row++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var p = scene.CreatePrimitive(PrimitiveType.Cylinder, "Pole", city.Transform);
                // A step of 28 is two block rows, and the extra 7 puts the pole midway between
                // rows, at z 7, 35, 63 and so on. At x 5.6 it fits between the road's edge at 5
                // and the nearest possible wall at 6. The cable in BuildProps repeats these
                // coordinates.
                p.Transform.Position = new Vector3(side * 5.6f, 2.5f, row * 28f + 7f);
                // The placement counts on a cylinder two units tall: a scale of 2.5 gives a pole
                // from 0 to 5, with the lamp head centred just above at 5.2.
                p.Transform.LocalScale = new Vector3(0.25f, 2.5f, 0.25f);
                var pr = p.GetComponent<MeshRenderer>()!;
                pr.SharedMaterial = pole;
                pr.IsStatic = true;
                var head = scene.CreatePrimitive(PrimitiveType.Sphere, "Lamp", city.Transform);
                head.Transform.Position = new Vector3(side * 5.6f, 5.2f, row * 28f + 7f);
                head.Transform.LocalScale = new Vector3(0.7f);
                var hr = head.GetComponent<MeshRenderer>()!;
                hr.SharedMaterial = lamp;
                hr.IsStatic = true;
            }
        }
    }

    /// <summary>
    /// Creates the hook points and the figure with its rope, trails and particles, and returns the
    /// figure's root object, which DemoSwing moves and the camera follows.
    /// </summary>
    private static GameObject BuildHero(Scene scene)
    {
        var hookMat = new Material("HookPoint") { Color = new Color(1f, 0.85f, 0.2f), EmissionColor = new Color(1.2f, 0.9f, 0.2f) };
        hookMat.EnableKeyword(Material.EmissionKeyword);
        var hooks = scene.CreateObject("HookPoints");
        // Only the first spot is used for swinging: it becomes the pivot and the rope's end. The
        // others are just glowing markers farther down the street.
        Vector3[] hookSpots = [new(0, 30, 40), new(-3, 32, 75), new(3, 31, 110), new(0, 33, 150)];
        foreach (var spot in hookSpots)
        {
            var h = scene.CreatePrimitive(PrimitiveType.Sphere, "HookPoint", hooks.Transform);
            h.Transform.Position = spot;
            h.Transform.LocalScale = new Vector3(1.3f);
            h.GetComponent<MeshRenderer>()!.SharedMaterial = hookMat;
        }

        var hero = scene.CreateObject("Hero");
        var swing = hero.AddComponent<DemoSwing>();
        swing.Pivot = hookSpots[0];

        // A figure of rigid pieces on bones, as the ragdoll's body is drawn.
        var body = hero.AddComponent<SkinnedMeshRenderer>();
        body.SharedMaterials = [Mat("HeroBody", new Color(0.95f, 0.3f, 0.25f)), Mat("HeroJoint", new Color(0.95f, 0.92f, 0.85f))];
        var capsule = Mesh.Primitive(PrimitiveType.Capsule);
        var sphere = Mesh.Primitive(PrimitiveType.Sphere);
        // Creates a bone at an offset from its parent, so parents must be made before their
        // children. The offsets add up: the head is 0.9 + 0.78 = 1.68 above the hips.
        Transform Bone(string name, Vector3 local, Transform parent)
        {
            var b = scene.CreateObject(name, parent).Transform;
            b.LocalPosition = local;
            return b;
        }
        var root = Bone("Hips", Vector3.Zero, hero.Transform);
        var chest = Bone("Chest", new Vector3(0, 0.9f, 0), root);
        var head = Bone("Head", new Vector3(0, 0.78f, 0), chest);
        var armL = Bone("ArmL", new Vector3(-0.45f, 0.2f, 0), chest);
        var armR = Bone("ArmR", new Vector3(0.45f, 0.2f, 0), chest);
        var legL = Bone("LegL", new Vector3(-0.22f, 0.15f, 0), root);
        var legR = Bone("LegR", new Vector3(0.22f, 0.15f, 0), root);
        body.RootBone = root;
        // Each piece is scaled first and then moved, so the translation is in bone units and not
        // shrunk by the scale. Limbs are shifted by half their length to start at the joint: a leg
        // scaled by 0.5 and moved by -0.5 runs from 0 to -1, where the foot bone is.
        body.AddPiece(chest, capsule, Matrix4x4.CreateScale(0.75f, 0.6f, 0.5f) * Matrix4x4.CreateTranslation(0, -0.2f, 0));
        // The final 1 selects the second material in the list above, giving the head the paler
        // colour.
        body.AddPiece(head, sphere, Matrix4x4.CreateScale(0.6f), 1);
        body.AddPiece(armL, capsule, Matrix4x4.CreateScale(0.25f, 0.45f, 0.25f) * Matrix4x4.CreateTranslation(0, 0.45f, 0));
        body.AddPiece(armR, capsule, Matrix4x4.CreateScale(0.25f, 0.45f, 0.25f) * Matrix4x4.CreateTranslation(0, 0.45f, 0));
        body.AddPiece(legL, capsule, Matrix4x4.CreateScale(0.3f, 0.5f, 0.3f) * Matrix4x4.CreateTranslation(0, -0.5f, 0));
        body.AddPiece(legR, capsule, Matrix4x4.CreateScale(0.3f, 0.5f, 0.3f) * Matrix4x4.CreateTranslation(0, -0.5f, 0));
        // The arms extend along their local +Y, so these turns leave them raised and spread
        // outwards, 25 degrees on the right and 40 on the left.
        armR.LocalRotation = Quat.Euler(0, 0, -25);
        armL.LocalRotation = Quat.Euler(0, 0, 40);

        // Children of the arm bones, placed just past the capsule's end at 0.9, so the trails and
        // the rope follow whatever pose the arms take.
        var handR = Bone("HandR", new Vector3(0, 0.95f, 0), armR);
        var handL = Bone("HandL", new Vector3(0, 0.95f, 0), armL);
        var footL = Bone("FootL", new Vector3(0, -1f, 0), legL);
        foreach (var (hand, color) in new[] { (handL, new Color(0.35f, 0.85f, 1f)), (handR, new Color(1f, 0.45f, 0.85f)), (footL, new Color(1f, 1f, 1f)) })
        {
            var trail = hand.GameObject.AddComponent<TrailRenderer>();
            trail.Time = 0.9f;
            trail.StartWidth = 0.55f;
            trail.EndWidth = 0f;
            trail.MinVertexDistance = 0.3f;
            trail.StartColor = color.WithAlpha(0.85f);
            // Together with the zero end width, the zero alpha lets a trail taper and fade out
            // rather than end in a hard edge.
            trail.EndColor = color.WithAlpha(0f);
            trail.SharedMaterial = new Material("Trail") { Blend = BlendMode.Transparent };
        }

        // The rope from the right hand to the hook point.
        var hookEnd = scene.CreateObject("HookEnd");
        hookEnd.Transform.Position = hookSpots[0];
        swing.HookEnd = hookEnd.Transform;
        var ropeGo = scene.CreateObject("Rope");
        var rope = ropeGo.AddComponent<Rope>();
        rope.StartPoint = handR;
        rope.EndPoint = hookEnd.Transform;
        rope.PointCount = 24;
        rope.Stiffness = 450;
        rope.MidPointWeight = 1.3f;
        rope.RopeLength = 0.6f;
        var ropeMesh = ropeGo.AddComponent<RopeMesh>();
        ropeMesh.Radius = 0.09f;
        ropeMesh.WaveAmplitude = 0.35f;
        ropeMesh.WaveFrequency = 2.5f;
        ropeMesh.SharedMaterial = new Material("Rope") { Color = new Color(1f, 0.95f, 0.4f) };

        // Embers shed by the figure as it swings: they stay where they were let go (world space) and drift down,
        // so they draw the swing's arc next to the trails.
        var embers = root.GameObject.AddComponent<ParticleSystem>();
        embers.Shape = ParticleShape.Sphere;
        embers.ShapeRadius = 0.4f;
        embers.EmissionRate = 45;
        embers.StartLifetime = new ParticleRange(0.7f, 1.2f);
        embers.StartSpeed = new ParticleRange(0.5f, 2f);
        embers.StartSize = new ParticleRange(0.25f, 0.5f);
        embers.StartColor = new Color(1f, 0.75f, 0.3f);
        embers.StartColorMax = new Color(1f, 0.45f, 0.15f);
        embers.GravityModifier = 0.25f;
        embers.ColorOverLifetime = true;
        embers.SizeOverLifetime = true;
        embers.SharedMaterial = new Material("Embers") { Blend = BlendMode.Transparent };

        // Sparks where the hook bites.
        var sparks = hookEnd.AddComponent<ParticleSystem>();
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.5f;
        sparks.EmissionRate = 30;
        sparks.StartLifetime = new ParticleRange(0.4f, 0.9f);
        sparks.StartSpeed = new ParticleRange(2f, 6f);
        sparks.StartSize = new ParticleRange(0.25f, 0.6f);
        sparks.StartColor = new Color(1f, 0.9f, 0.4f);
        sparks.StartColorMax = new Color(1f, 0.5f, 0.2f);
        sparks.GravityModifier = 0.6f;
        sparks.ColorOverLifetime = true;
        sparks.SizeOverLifetime = true;
        sparks.SharedMaterial = new Material("Sparks") { Blend = BlendMode.Additive };
        sparks.Bursts.Add(new ParticleBurst(0f, 25));
        sparks.Duration = 2f;
        return hero;
    }

    private static void BuildProps(Scene scene)
    {
        // A fountain of blue droplets in the street.
        var fountain = scene.CreateObject("Fountain");
        fountain.Transform.Position = new Vector3(-2.5f, 0.5f, 84);
        // Turns the fountain's local Z axis to point straight up, so the droplets rise and gravity
        // brings them back down.
        fountain.Transform.Rotation = Quat.Euler(-90, 0, 0);
        var drops = fountain.AddComponent<ParticleSystem>();
        drops.ShapeAngle = 12;
        drops.ShapeRadius = 0.3f;
        drops.EmissionRate = 90;
        drops.StartLifetime = new ParticleRange(1.2f, 1.8f);
        drops.StartSpeed = new ParticleRange(9f, 12f);
        drops.StartSize = new ParticleRange(0.45f, 0.8f);
        drops.StartColor = new Color(0.55f, 0.8f, 1f, 0.9f);
        drops.GravityModifier = 1f;
        drops.ColorOverLifetime = true;
        drops.ColorOverLifetimeEnd = new Color(1, 1, 1, 0.1f);
        drops.SharedMaterial = new Material("Drops") { Blend = BlendMode.Transparent };
        var basin = scene.CreatePrimitive(PrimitiveType.Cylinder, "Basin", fountain.Transform);
        // The basin is a child of the tilted fountain, so its rotation and position are set in
        // world space to keep it upright on the street.
        basin.Transform.Rotation = Quaternion.Identity;
        basin.Transform.Position = new Vector3(-2.5f, 0.3f, 84);
        basin.Transform.LocalScale = new Vector3(3.5f, 0.3f, 3.5f);
        basin.GetComponent<MeshRenderer>()!.SharedMaterial = Mat("Stone", new Color(0.75f, 0.73f, 0.7f));

        // A windmill that turns.
        var mill = scene.CreateObject("Windmill");
        mill.Transform.Position = new Vector3(7, 0, 92);
        var tower = scene.CreatePrimitive(PrimitiveType.Cylinder, "Tower", mill.Transform);
        tower.Transform.LocalPosition = new Vector3(0, 7, 0);
        tower.Transform.LocalScale = new Vector3(1.6f, 7, 1.6f);
        tower.GetComponent<MeshRenderer>()!.SharedMaterial = Mat("Tower", new Color(0.95f, 0.95f, 0.97f));
        var hub = scene.CreateObject("Hub", mill.Transform);
        // Set forward of the tower, on the side the camera sees. The tower's surface is 0.8 from
        // its axis, and the blades, 0.2 thick, reach back only to 1.0, so they turn without
        // cutting into it.
        hub.Transform.LocalPosition = new Vector3(0, 14, -1.1f);
        hub.AddComponent<DemoSpin>().DegreesPerSecond = 70;
        var bladeMat = Mat("Blade", new Color(0.9f, 0.3f, 0.3f));
        for (int i = 0; i < 3; i++)
        {
            var blade = scene.CreatePrimitive(PrimitiveType.Cube, "Blade", hub.Transform);
            blade.Transform.LocalRotation = Quat.Euler(0, 0, i * 120);
            // The offset is turned by the blade's own rotation, so each blade points away from the
            // hub: for 120 degrees, (0, 3.2) becomes about (-2.77, -1.6). With a length of 6
            // centred at 3.2, a blade runs from 0.2 to 6.2 and its tip stays 7.8 above the ground.
            blade.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 3.2f, 0), blade.Transform.LocalRotation);
            blade.Transform.LocalScale = new Vector3(0.9f, 6f, 0.2f);
            blade.GetComponent<MeshRenderer>()!.SharedMaterial = bladeMat;
        }

        // A glass pane to show blending.
        var glass = scene.CreatePrimitive(PrimitiveType.Cube, "Glass");
        glass.Transform.Position = new Vector3(3.5f, 4, 30);
        glass.Transform.LocalScale = new Vector3(5, 7, 0.2f);
        glass.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Glass") { Color = new Color(0.6f, 0.9f, 1f, 0.35f) };

        // A cable between two poles.
        var cable = scene.CreateObject("Cable").AddComponent<LineRenderer>();
        // The ends match the lamp heads of the third pair of poles (2 * 28 + 7 = 63), and the
        // middle point hangs 1 lower as sag. Moving the lamps means moving these points too.
        cable.SetPositions([new Vector3(-5.6f, 5.2f, 63f), new Vector3(0, 4.2f, 63f), new Vector3(5.6f, 5.2f, 63f)]);
        cable.StartWidth = cable.EndWidth = 0.1f;
        cable.SharedMaterial = Mat("Cable", new Color(0.1f, 0.1f, 0.12f));
    }
}

/// <summary>Swings the demo figure on a pendulum below its hook point.</summary>
public sealed class DemoSwing : Behaviour
{
    /// <summary>The point the rope hangs from.</summary>
    public Vector3 Pivot;

    /// <summary>The hook's end object, kept at the pivot.</summary>
    public Transform? HookEnd;

    /// <summary>
    /// Seconds of swing time so far; both the swing and the roll are computed from it, so the
    /// motion does not drift with the frame rate.
    /// </summary>
    private float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        // Swings up to 0.95 radians (about 54 degrees) either side, one full cycle taking about
        // 4.5 seconds. It starts at zero, with the figure straight below the pivot.
        float angle = MathF.Sin(_t * 1.4f) * 0.95f;
        const float length = 18f;
        // The arc lies in the Y-Z plane, along the street. With the pivot at (0, 30, 40) the
        // figure is at height 12 at the bottom and about 19.5 at the ends, where z is about 25 or
        // 55.
        var offset = new Vector3(0, -MathF.Cos(angle) * length, -MathF.Sin(angle) * length);
        Transform.Position = Pivot + offset;
        // The body leans with 80% of the rope's angle, up to about 44 degrees, and a separate 12
        // degree roll at a different frequency keeps successive swings from looking identical.
        Transform.Rotation = Quat.Euler(-angle * Mathf.Rad2Deg * 0.8f, 0, MathF.Sin(_t * 2.1f) * 12f);
        if (HookEnd != null) HookEnd.Position = Pivot;
    }
}

/// <summary>Turns its object about its local Z axis.</summary>
public sealed class DemoSpin : Behaviour
{
    /// <summary>Turning speed.</summary>
    public float DegreesPerSecond = 45;

    /// <summary>
    /// Scaled by the frame's time, so the speed does not depend on the frame rate: at 70 degrees a
    /// second a turn takes about 5.1 seconds.
    /// </summary>
    protected override void Update() => Transform.Rotate(new Vector3(0, 0, DegreesPerSecond * Time.DeltaTime));
}

/// <summary>Keeps the demo camera behind and above the figure, looking ahead along the street.</summary>
public sealed class DemoFollowCamera : Behaviour
{
    /// <summary>What the camera follows.</summary>
    public Transform? Target;

    /// <summary>
    /// Works in LateUpdate so that it reads the position DemoSwing set in Update; reading it
    /// earlier could leave the camera a frame behind. Without a target the camera stays where it
    /// is.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Target == null) return;
        var focus = Target.Position;
        // Follows only half of the figure's sideways and vertical movement, so the swing stays
        // visible on screen, but keeps a fixed 24 behind. With the figure at (0, 12, 40) the
        // camera is at (4, 16, 16) and looks at (0, 11, 60).
        var pos = new Vector3(focus.X * 0.5f + 4f, focus.Y * 0.5f + 10f, focus.Z - 24f);
        Transform.Position = pos;
        Transform.LookAt(new Vector3(focus.X * 0.5f, focus.Y * 0.75f + 2f, focus.Z + 20f));
    }
}
