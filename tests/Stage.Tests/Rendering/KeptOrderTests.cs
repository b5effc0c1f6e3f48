using System.Numerics;

namespace Stage.Tests.Rendering;

/// <summary>
/// The drawing order is kept from frame to frame and patched with what changed; a patch that missed a
/// change would draw a sprite in the wrong place in the order, or one that left the view, or miss one
/// that came in. Every frame of a random run of changes, each view's kept order must be exactly what a
/// full sort gives, and what a sort of every renderer measured afresh gives.
/// </summary>
public sealed class KeptOrderTests : IDisposable
{
    readonly TestHost _host = new();
    readonly List<Renderer> _renderers = new();
    readonly List<Renderer> _ever = new();
    readonly List<SceneObject> _parents = new();
    readonly List<Sprite> _sprites = new();

    public void Dispose() => _host.Dispose();

    // Each row: a seed, the most changes in one frame, and how often a frame brings a burst of
    // changes (which the collection answers by sorting afresh).
    [Theory]
    [InlineData(11, 3, 0)]
    [InlineData(12, 12, 0)]
    [InlineData(13, 6, 10)]
    [InlineData(14, 1, 25)]
    public void Over_random_changes_every_views_kept_order_is_that_of_a_full_sort(int seed, int maxChanges, int burstEvery)
    {
        var random = new Random(seed);
        for (int i = 0; i < 6; i++)
            _sprites.Add(new Sprite(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2((float)random.NextDouble(), (float)random.NextDouble()), 1f / (1 + (i * 40))));
        for (int i = 0; i < 8; i++)
            _parents.Add(new SceneObject("parent " + i));
        // Enough that the whole-world view sees more than a moved view needs for a patch.
        for (int i = 0; i < 1600; i++)
            AddRenderer(random);
        // A close-up, the whole world without camera layer 3, and one that shows only layer 3.
        Camera near = MakeCamera(200f, -1), wide = MakeCamera(2600f, ~(1 << 3)), third = MakeCamera(900f, 1 << 3);
        var cameras = new[] { near, wide, third };
        long patchedBefore = RendererRegistry.PatchedCollections;
        int collections = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            int changes = burstEvery > 0 && frame % burstEvery == burstEvery - 1 ? 200 : random.Next(maxChanges + 1);
            for (int c = 0; c < changes; c++)
                Change(random);
            MoveCameras(random, cameras);
            foreach (Camera camera in cameras)
            {
                OrthographicView view = camera.View;
                uint[] kept = RendererRegistry.Collect(view, camera.CullingMask).ToArray();
                collections++;
                uint[] fresh = RendererRegistry.SortedAfresh(view, camera.CullingMask, out _).ToArray();
                Assert.True(fresh.SequenceEqual(kept), $"frame {frame}, camera at {camera.Transform.Position} size {camera.OrthographicSize}: kept order differs from a full sort");
                Assert.Equal(Measured(view, camera.CullingMask), kept);
            }
            // Now and then a real frame: destroys queued inside it land, and the draw step collects too.
            if (frame % 7 == 0)
                _host.Step();
        }
        // Most collections must have been patches, or this test proved nothing about them.
        Assert.True(RendererRegistry.PatchedCollections - patchedBefore > collections / 2, $"{RendererRegistry.PatchedCollections - patchedBefore} of {collections} collections were patched");
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Bounds_that_throw_in_the_middle_of_a_patch_leave_the_next_frames_order_whole()
    {
        var sprite = new Sprite(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var sprites = new List<SpriteRenderer>();
        for (int i = 0; i < 20; i++)
        {
            var s = new SceneObject("sprite").AddComponent<SpriteRenderer>();
            s.Sprite = sprite;
            s.Transform.Position = new Vector3(i * 5, 0, 0);
            sprites.Add(s);
        }
        var faulty = new SceneObject("faulty").AddComponent<FaultyRenderer>();
        Camera camera = MakeCamera(100f, -1);
        OrthographicView view = camera.View;
        RendererRegistry.Collect(view, -1);
        sprites[3].SortingOrder = 9;
        sprites[7].Transform.Position = new Vector3(-20, 0, 0);
        faulty.Throws = true;
        Assert.Throws<InvalidOperationException>(() => RendererRegistry.Collect(view, -1));
        faulty.Throws = false;
        uint[] kept = RendererRegistry.Collect(view, -1).ToArray();
        Assert.Equal(RendererRegistry.SortedAfresh(view, -1, out _).ToArray(), kept);
        Assert.Equal(21, kept.Length);
        Assert.Equal((uint)sprites[3].RegistryIndex, kept[^1]);
    }

    [Fact]
    public void Renderers_added_past_the_lists_room_while_holes_wait_to_close_keep_the_order_whole()
    {
        var random = new Random(3);
        _sprites.Add(new Sprite(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)));
        _parents.Add(new SceneObject("parent"));
        Camera camera = MakeCamera(2600f, -1);
        OrthographicView view = camera.View;
        RendererRegistry.Collect(view, -1);
        while (RendererRegistry.ListPlaces.Taken < RendererRegistry.ListPlaces.Room - 3)
            AddRenderer(random);
        RendererRegistry.Collect(view, -1);
        // The holes close only at the next collection, unless an addition finds the list full first:
        // then they close in the middle of the frame, and every kept order must follow the new places.
        for (int i = 0; i < 5; i++)
        {
            StageObject.DestroyImmediate(_renderers[i * 7].SceneObject);
            _renderers.RemoveAt(i * 7);
        }
        int room = RendererRegistry.ListPlaces.Room;
        for (int i = 0; i < 4; i++)
            AddRenderer(random);
        Assert.Equal(room, RendererRegistry.ListPlaces.Room);
        Assert.Equal(room - 4, RendererRegistry.ListPlaces.Taken);
        long patched = RendererRegistry.PatchedCollections;
        uint[] kept = RendererRegistry.Collect(view, -1).ToArray();
        Assert.Equal(patched + 1, RendererRegistry.PatchedCollections);
        Assert.Equal(RendererRegistry.SortedAfresh(view, -1, out _).ToArray(), kept);
        Assert.Equal(Measured(view, -1), kept);
    }

    /// <summary>A renderer outside Stage whose bounds can fail.</summary>
    sealed class FaultyRenderer : Renderer
    {
        public bool Throws { get; set; }

        public override Bounds Bounds => Throws ? throw new InvalidOperationException("no bounds") : new Bounds(Vector3.Zero, Vector3.One);

        protected internal override void Draw(DrawContext context)
        {
        }
    }

    Camera MakeCamera(float size, int mask)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.CullingMask = mask;
        camera.Transform.Position = new Vector3(0, 0, -10);
        return camera;
    }

    void AddRenderer(Random random)
    {
        var o = new SceneObject("renderer");
        if (random.Next(4) == 0)
            o.Transform.SetParent(_parents[random.Next(_parents.Count)].Transform, worldPositionStays: false);
        o.Transform.LocalPosition = new Vector3(random.Next(-3000, 3000), random.Next(-3000, 3000), random.Next(-3, 3));
        Renderer r;
        if (random.Next(40) == 0)
        {
            // Meshes are measured every view rather than cached.
            o.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = [Vector3.Zero, new Vector3(30, 0, 1), new Vector3(0, 30, 0)], Triangles = [0, 1, 2] };
            r = o.AddComponent<MeshRenderer>();
        }
        else
        {
            var s = o.AddComponent<SpriteRenderer>();
            s.Sprite = _sprites[random.Next(_sprites.Count)];
            r = s;
        }
        // Few orders and depths, so many keys tie on everything but creation order.
        r.SortingOrder = random.Next(-3, 4);
        r.SortingLayerName = random.Next(5) == 0 ? SortingLayers.Effects : SortingLayers.World;
        r.CameraLayer = random.Next(6) == 0 ? 3 : 0;
        _renderers.Add(r);
        _ever.Add(r);
    }

    void Change(Random random)
    {
        if (_renderers.Count == 0 || random.Next(12) == 0)
        {
            AddRenderer(random);
            return;
        }
        int i = random.Next(_renderers.Count);
        Renderer r = _renderers[i];
        switch (random.Next(11))
        {
            case 0:
                // A small step, as a walker takes, often across a bucket's edge.
                r.Transform.Position += new Vector3(random.Next(-40, 41), random.Next(-40, 41), 0);
                break;
            case 1:
                r.Transform.Position = new Vector3(random.Next(-3000, 3000), random.Next(-3000, 3000), random.Next(-3, 3));
                break;
            case 2:
                r.SortingOrder = random.Next(-3, 4);
                break;
            case 3:
                r.SortingLayerName = random.Next(2) == 0 ? SortingLayers.Effects : SortingLayers.World;
                break;
            case 4:
                r.CameraLayer = random.Next(3) == 0 ? 3 : 0;
                break;
            case 5:
                r.Enabled = !r.Enabled;
                break;
            case 6:
                SceneObject parent = _parents[random.Next(_parents.Count)];
                if (random.Next(2) == 0)
                    parent.SetActive(!parent.ActiveSelf);
                else
                    parent.Transform.Position += new Vector3(random.Next(-300, 300), random.Next(-300, 300), 0);
                break;
            case 7:
                if (r is SpriteRenderer s)
                {
                    s.Sprite = random.Next(8) == 0 ? null : _sprites[random.Next(_sprites.Count)];
                    s.FlipX = random.Next(2) == 0;
                }
                break;
            case 8:
                r.Transform.LocalScale = new Vector3(random.Next(1, 4), random.Next(1, 4), 1);
                break;
            default:
                _renderers.RemoveAt(i);
                if (random.Next(2) == 0)
                    StageObject.DestroyImmediate(r.SceneObject);
                else
                    StageObject.Destroy(r.SceneObject);
                break;
        }
    }

    static void MoveCameras(Random random, Camera[] cameras)
    {
        foreach (Camera camera in cameras)
        {
            switch (random.Next(8))
            {
                case 0:
                    camera.Transform.Position += new Vector3(random.Next(-30, 31), random.Next(-30, 31), 0);
                    break;
                case 1:
                    camera.Transform.Position = new Vector3(random.Next(-3000, 3000), random.Next(-3000, 3000), -10);
                    break;
                case 2:
                    camera.OrthographicSize *= random.Next(2) == 0 ? 0.9f : 1.1f;
                    break;
            }
        }
    }

    /// <summary>The order worked out from nothing kept: every renderer that shows, measured now, keyed and sorted.</summary>
    uint[] Measured(OrthographicView view, int mask)
    {
        Rect world = view.WorldRect;
        var keys = new List<UInt128>();
        // Those destroyed inside a frame still draw until it ends.
        foreach (Renderer r in _ever)
        {
            if (!r.InRegistry || !r.IsActiveAndEnabled || (mask & (1 << r.CameraLayer)) == 0)
                continue;
            Bounds b = r.Bounds;
            float cx = b.Center.X, cy = b.Center.Y, ex = b.Extents.X, ey = b.Extents.Y;
            if (cx + ex < world.XMin || cx - ex > world.XMax || cy + ey < world.YMin || cy - ey > world.YMax)
                continue;
            keys.Add(DrawOrder.Key(r.SortingLayerIndex, r.SortingOrder, b.Center.Z, (uint)r.RegistryIndex));
        }
        keys.Sort();
        return [.. keys.Select(DrawOrder.Sequence)];
    }
}
