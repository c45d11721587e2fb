/*
 * Runs TextureLoader and TexturePreloader inside a small world that advances one frame at a time,
 * and checks what reaches the receivers, what the cache holds and which textures end up destroyed.
 * The Loader and Preloader helpers build an object, apply its settings and tick one frame, so a
 * test gets back a component that has already started. A loader decodes its own source unless the
 * preloader already holds that source's id, so cache tests create the preloader first. Whoever
 * holds a result decides its lifetime: loaders destroy what they decoded for themselves, while
 * cached textures outlive the loaders that show them.
 */
using Engine;
using Ostrel.Common;
using Tarnwick.Testing;
using static Ostrel.Common.TextureLoader;

namespace Ostrel.Common.Tests;

public class TextureLoaderTests
{
    /// <summary>
    /// A receiver with one writable and one getter-only property of the same type, so that a lookup
    /// by name can be tried against both.
    /// </summary>
    sealed class PictureFrame : Component
    {
        public Texture Picture { get; set; }
        public Texture ReadOnlyPicture => Picture;
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the world and the captured
    /// lines start empty every time.
    /// </summary>
    readonly World world = new();
    readonly CaptureSink log = new();

    public TextureLoaderTests()
    {
        // Log is shared by the whole process, so it is reset before this test's sink goes in;
        // several tests assert that no line at all was written.
        Log.Reset();
        Log.AddSink(log);
    }

    void Frame() => world.Tick(1f / 60f);

    // A loader added to a fresh object, with what else the object should carry, started by one frame.
    TextureLoader Loader(Action<TextureLoader> setUp, params Component[] beside)
    {
        // The order matters: neighbours and settings are in place before the object enters the
        // world, because the frame that follows starts the loader, and starting it loads with
        // whatever is set by then.
        var obj = new SceneObject("Picture");
        foreach (var c in beside) obj.AddComponent(c);
        var loader = obj.AddComponent<TextureLoader>();
        setUp(loader);
        world.Add(obj);
        Frame();
        return loader;
    }

    TexturePreloader Preloader(params (string Name, PreloadItem[] Items)[] groups)
    {
        // Here the component joins an object already in the world, and the groups are filled in
        // before the first frame. Called without groups, it gives a preloader that serves purely
        // as a cache.
        var preloader = world.Add(new SceneObject("Preloader")).AddComponent<TexturePreloader>();
        foreach (var (name, items) in groups)
        {
            var group = new PreloadGroup { name = name };
            group.list.m_TextureItems.AddRange(items);
            preloader.m_TexPreloadGroups.Add(group);
        }
        Frame();
        return preloader;
    }

    /// <summary>
    /// Items made from bytes leave sourceType at its default; the overload for paths has to switch
    /// it.
    /// </summary>
    static PreloadItem Item(byte[] bytes) => new() { bytesAsset = bytes };
    static PreloadItem Item(string path) => new() { sourceType = SourceType.ResourcePath, resourcePath = path };

    static (int R, int G, int B, int A) Pixel(Texture t, int x, int y)
    {
        // Texels are stored row by row, four bytes each. For (3, 3) in a texture 4 wide, i = (3 *
        // 4 + 3) * 4 = 60, the start of the last texel in 64 bytes.
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    [Fact]
    public void A_png_becomes_the_sprite_of_the_image_widget_beside_the_loader()
    {
        var image = new UiImage();
        // No receiver is set, so the loader falls back to the image widget on its own object, and
        // the default texture type yields a sprite that wraps the loaded texture.
        var loader = Loader(l => l.m_BytesAsset = EncodedImages.SolidPng(4, 10, 20, 30, 40), image);
        Assert.NotNull(image.Sprite);
        Assert.Same(loader.loadedSprite, image.Sprite);
        Assert.Same(loader.loadedTex, image.Sprite.Texture);
        Assert.Equal((4, 4), (image.Sprite.Width, image.Sprite.Height));
        Assert.Equal((10, 20, 30, 40), Pixel(loader.loadedTex, 3, 3));
    }

    [Fact]
    public void A_jpeg_by_resource_path_fills_the_texture_slot_of_the_mesh_material_beside_the_loader()
    {
        world.Resources.RegisterBytes("Images/halves", EncodedImages.HalvesJpeg());
        var mesh = new MeshView { Material = new Material("board", Color.White) };
        var loader = Loader(l =>
        {
            l.m_SourceType = SourceType.ResourcePath;
            l.m_ResourcePath = "Images/halves";
            // Only the kind of receiver is chosen; with no material given, the loader uses the one
            // on the mesh beside it.
            l.m_ReceiveType = ReceiveType.Material;
        }, mesh);
        var texture = mesh.Material.MainTex;
        Assert.Same(loader.loadedTex, texture);
        Assert.Equal((16, 8), (texture.Width, texture.Height));
        // JPEG is lossy, so the colours are checked against wide limits, and the samples at x = 2
        // and x = 13 stay well away from the seam in the middle of the 16 texels.
        var left = Pixel(texture, 2, 3);
        var right = Pixel(texture, 13, 3);
        Assert.True(left.R > 180 && left.B < 80, $"left half {left}");
        Assert.True(right.B > 180 && right.R < 80, $"right half {right}");

        loader.Unload();
        Assert.Null(mesh.Material.MainTex);
        Assert.Null(loader.loadedTex);
    }

    /// <summary>
    /// The name is matched without regard to case. A name that is missing or has no setter delivers
    /// nothing, yet the loader still keeps the decoded texture and logs no line.
    /// </summary>
    [Theory]
    // property name, texture type → whether the frame's Picture gets the texture
    [InlineData("Picture", TextureType.Default, true)]
    [InlineData("picture", TextureType.Default, true)]
    // The default name "sprite" has to be changed for a texture receiver.
    [InlineData("sprite", TextureType.Default, false)]
    [InlineData("ReadOnlyPicture", TextureType.Default, false)]
    [InlineData("Nothing", TextureType.Default, false)]
    public void A_texture_goes_to_the_receiver_property_found_by_name(string property, TextureType type, bool delivered)
    {
        var frame = new PictureFrame();
        var loader = Loader(l =>
        {
            l.m_BytesAsset = EncodedImages.SolidPng(2, 1, 2, 3);
            l.m_TextureType = type;
            l.m_ReceiveComponent = frame;
            l.m_ReceiveComponentFieldName = property;
        });
        Assert.NotNull(loader.loadedTex);
        Assert.Equal(delivered ? loader.loadedTex : null, frame.Picture);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_sprite_for_a_texture_property_is_a_warning_and_the_property_is_left_alone()
    {
        // m_TextureType stays at its default here, so the loader makes a sprite, which a Texture
        // property cannot take. Unlike a name that isn't found, this mismatch is reported, with
        // type and property in the message.
        var frame = new PictureFrame();
        Loader(l =>
        {
            l.m_BytesAsset = EncodedImages.SolidPng(2, 1, 2, 3);
            l.m_ReceiveComponent = frame;
            l.m_ReceiveComponentFieldName = "Picture";
        });
        Assert.Null(frame.Picture);
        Assert.True(log.Contains("PictureFrame.Picture", LogLevel.Warning));
    }

    [Fact]
    public void A_material_without_the_named_slot_is_left_alone()
    {
        var material = new Material("plain", Color.White);
        var loader = Loader(l =>
        {
            l.m_BytesAsset = EncodedImages.SolidPng(2, 1, 2, 3);
            l.m_ReceiveType = ReceiveType.Material;
            l.m_ReceiveMaterial = material;
            // The material has no such slot. The loader must neither create it nor fall back to
            // the main texture, though it still decodes and holds the result.
            l.m_ReceiveMaterialTexName = "_DetailTex";
        });
        Assert.NotNull(loader.loadedTex);
        Assert.False(material.HasTexture("_DetailTex"));
        Assert.Null(material.MainTex);
    }

    [Theory]
    [InlineData(SourceType.BytesAsset, null)]
    [InlineData(SourceType.ResourcePath, "")]
    [InlineData(SourceType.ResourcePath, null)]
    [InlineData(SourceType.ResourcePath, "Images/none")]
    public void A_missing_source_loads_and_says_nothing(SourceType source, string path)
    {
        var image = new UiImage();
        var loader = Loader(l => { l.m_SourceType = source; l.m_ResourcePath = path; }, image);
        Assert.Null(loader.loadedTex);
        Assert.Null(image.Sprite);
        Assert.Empty(log.Lines);
        // The id comes from the path's text, so an unregistered path still has one; only a null or
        // empty source gives NoSource. String hashes differ between processes, hence the expected
        // value is computed here.
        Assert.Equal(path is null or "" ? NoSource : path.GetHashCode(), loader.GetSourceHashId());
    }

    [Fact]
    public void Data_that_is_no_image_is_a_warning_naming_the_source()
    {
        // The path resolves but its four bytes do not decode. That separates this case, which
        // warns, from a missing source, which stays silent.
        world.Resources.RegisterBytes("Images/broken", new byte[] { 1, 2, 3, 4 });
        var image = new UiImage();
        var loader = Loader(l => { l.m_SourceType = SourceType.ResourcePath; l.m_ResourcePath = "Images/broken"; }, image);
        Assert.Null(loader.loadedTex);
        Assert.Null(image.Sprite);
        Assert.True(log.Contains("'Images/broken'", LogLevel.Warning));
    }

    [Fact]
    public void Rgb24_makes_every_texel_opaque()
    {
        // The source alpha is 10: RGBA32 keeps it, RGB24 drops it and reads back as 255.
        var bytes = EncodedImages.SolidPng(2, 50, 60, 70, 10);
        Assert.Equal((50, 60, 70, 10), Pixel(TextureFromBytes(bytes, PixelFormat.RGBA32), 1, 1));
        Assert.Equal((50, 60, 70, 255), Pixel(TextureFromBytes(bytes, PixelFormat.RGB24), 1, 1));
    }

    [Fact]
    public void Loading_other_bytes_replaces_the_result_and_destruction_takes_it_away()
    {
        var image = new UiImage();
        var loader = Loader(l => l.m_BytesAsset = EncodedImages.SolidPng(2, 1, 1, 1), image);
        var first = image.Sprite;
        loader.Load(EncodedImages.SolidPng(3, 9, 9, 9));
        Assert.NotSame(first, image.Sprite);
        Assert.Equal(3, image.Sprite.Width);

        // Only the loader component is destroyed; the widget and its object stay, so an empty
        // Sprite shows that the loader cleared it. The frame is needed for the destruction to take
        // effect.
        world.Destroy(loader);
        Frame();
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void A_loaders_own_results_are_destroyed_when_unloaded_or_replaced()
    {
        var image = new UiImage();
        var loader = Loader(l => l.m_BytesAsset = EncodedImages.SolidPng(2, 1, 1, 1), image);
        var first = loader.loadedTex;
        loader.Load(EncodedImages.SolidPng(3, 2, 2, 2));
        // Each result is kept in a local because the loader's own reference moves on with the next
        // load, and the replaced texture could not be checked afterwards.
        var second = loader.loadedTex;
        Assert.True(first.IsDestroyed, "Load(bytes) unloads what it replaces");
        // The same settings loaded again decode again; the result replaced goes.
        loader.Load();
        var third = loader.loadedTex;
        Assert.NotSame(second, third);
        Assert.True(second.IsDestroyed, "a reload lets the replaced result go");
        // A reload that finds nothing to decode keeps what is shown.
        loader.m_BytesAsset = new byte[] { 1, 2, 3 };
        // Decoding fails here, so the old result must be released only after a new one exists;
        // unloading first would leave the widget blank.
        loader.Load();
        Assert.Same(third, loader.loadedTex);
        Assert.Same(third, image.Sprite.Texture);
        Assert.False(third.IsDestroyed);

        world.Destroy(loader);
        Frame();
        Assert.True(third.IsDestroyed, "destroying the loader unloads it");
        Assert.Null(image.Sprite);
    }

    /// <summary>
    /// The rows hold functions rather than objects, because this member is static and each test
    /// case has a world of its own. The component row asks its owner, which survives, whether it
    /// still has a UiImage.
    /// </summary>
    public static TheoryData<string, Func<World, object>, Func<object, bool>> EngineObjects => new()
    {
        // what, the object, whether it is gone a frame later
        { "a texture", _ => new Texture(1, 1), o => ((Texture)o).IsDestroyed },
        { "a scene object", w => w.Add(new SceneObject("Gone")), o => ((SceneObject)o).IsDestroyed },
        { "a component", w => w.Add(new SceneObject("Holder")).AddComponent<UiImage>(), o => ((Component)o).Owner.GetComponent<UiImage>() == null },
    };

    [Theory]
    [MemberData(nameof(EngineObjects))]
    public void Destroying_an_engine_object_takes_it_away_by_the_end_of_the_frame(string what, Func<World, object> make, Func<object, bool> gone)
    {
        var engineObject = make(world);
        // This frame lets the new object settle into the world before it is destroyed; the second
        // one carries out the destruction.
        Frame();
        DestroyEngineObject(engineObject);
        Frame();
        Assert.True(gone(engineObject), what);
    }

    [Fact]
    public void Destroying_a_sprite_or_nothing_leaves_every_texture_alone()
    {
        var texture = new Texture(4, 4);
        // The sprite covers just a 2 × 2 part of the 4 × 4 texture, so destroying it must not take
        // the texture along. Null is accepted without an exception.
        DestroyEngineObject(new Sprite(texture, 0, 0, 2, 2));
        DestroyEngineObject(null);
        Assert.False(texture.IsDestroyed, "a sprite's texture may be shared by other sprites");
    }

    [Fact]
    public void A_loader_that_loaded_nothing_leaves_the_receiver_its_own_picture()
    {
        var own = new Texture(1, 1);
        var material = new Material("own", Color.White) { MainTex = own };
        // Starting finds no bytes, and the explicit load then fails to decode, so this loader
        // never delivers. Unload must therefore clear the slot only when the loader filled it, or
        // it would wipe out the material's own texture.
        var loader = Loader(l => { l.m_ReceiveType = ReceiveType.Material; l.m_ReceiveMaterial = material; });
        loader.Load(new byte[] { 1, 2, 3 });
        loader.Unload();
        Assert.Same(own, material.MainTex);
    }

    [Fact]
    public void Loading_can_wait_for_a_call_instead_of_the_start()
    {
        var image = new UiImage();
        // The frame run by the helper passes without a load because m_LoadOnStart is false.
        var loader = Loader(l => { l.m_BytesAsset = EncodedImages.SolidPng(2, 1, 1, 1); l.m_LoadOnStart = false; }, image);
        Assert.Null(image.Sprite);
        loader.Load();
        Assert.NotNull(image.Sprite);
    }

    [Fact]
    public void The_api_receiver_gets_nothing_but_the_loader_holds_the_result()
    {
        var image = new UiImage();
        // The widget beside the loader would be the default receiver; Api keeps it untouched, and
        // the caller reads the result from the loader.
        var loader = Loader(l => { l.m_BytesAsset = EncodedImages.SolidPng(2, 1, 1, 1); l.m_ReceiveType = ReceiveType.Api; }, image);
        Assert.NotNull(loader.loadedSprite);
        Assert.Null(image.Sprite);
    }

    // ---- preloading ---------------------------------------------------------------------------

    [Fact]
    public void A_group_of_three_decodes_one_a_frame_and_completes_on_the_third_frame_after_the_call()
    {
        var items = new[] { Item(EncodedImages.SolidPng(2, 1, 0, 0)), Item(EncodedImages.SolidPng(2, 0, 1, 0)), Item(EncodedImages.HalvesJpeg()) };
        var preloader = Preloader(("menu", items));
        var completed = new List<(string, long)>();
        // The frame number is stored with the name, so the test can check when the event came as
        // well as that it came once.
        preloader.onLoadComplete.Add(name => completed.Add((name, world.Clock.FrameCount)));
        long called = world.Clock.FrameCount;

        preloader.LoadTextures("menu");
        var cached = new List<int>();
        int Cached() => items.Count(i => preloader.HasCache(preloader.GetSourceHashId(i)));
        cached.Add(Cached());
        for (int i = 0; i < 3; i++) { Frame(); cached.Add(Cached()); }

        // The first item decodes inside the LoadTextures call, before any frame, and the other two
        // on frames 1 and 2. Frame 3 decodes nothing and raises the event, which gives 1, 2, 3, 3
        // and called + 3.
        Assert.Equal(new[] { 1, 2, 3, 3 }, cached);
        Assert.Equal(new[] { ("menu", called + 3) }, completed);
        Assert.NotNull(preloader.FetchSprite(preloader.GetSourceHashId(items[2])));
        Assert.Equal(16, preloader.FetchTexture(preloader.GetSourceHashId(items[2])).Width);
    }

    /// <summary>
    /// Neither case counts as a completed load. Five frames leave room for a late event to show up.
    /// </summary>
    [Theory]
    [InlineData("nothing here")]
    [InlineData("empty")]
    public void An_unknown_or_empty_group_raises_no_event(string group)
    {
        var preloader = Preloader(("empty", Array.Empty<PreloadItem>()));
        int events = 0;
        preloader.onLoadComplete.Add(_ => events++);
        preloader.LoadTextures(group);
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(0, events);
    }

    [Fact]
    public void An_unknown_group_is_a_warning_and_leaves_the_group_preloading_to_complete()
    {
        var items = new[] { Item(EncodedImages.SolidPng(2, 1, 0, 0)), Item(EncodedImages.SolidPng(2, 2, 0, 0)) };
        var preloader = Preloader(("menu", items));
        var completed = new List<(string, long)>();
        preloader.onLoadComplete.Add(name => completed.Add((name, world.Clock.FrameCount)));
        long called = world.Clock.FrameCount;

        preloader.LoadTextures("menu");
        preloader.LoadTextures("meny");
        preloader.UnloadTextures("meny");
        for (int i = 0; i < 4; i++) Frame();

        // With two items, one decodes in the call and one on the first frame, so the event falls
        // on the second. The misspelt calls in between must not restart, cancel or delay that.
        Assert.Equal(new[] { ("menu", called + 2) }, completed);
        Assert.All(items, i => Assert.True(preloader.HasCache(preloader.GetSourceHashId(i))));
        // One warning comes from the load and one from the unload.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("no group named 'meny'")));
    }

    [Fact]
    public void Loading_a_second_group_drops_the_first_from_the_cache()
    {
        var first = Item(EncodedImages.SolidPng(2, 1, 0, 0));
        var second = Item(EncodedImages.SolidPng(2, 0, 1, 0));
        var preloader = Preloader(("a", new[] { first }), ("b", new[] { second }));
        preloader.LoadTextures("a");
        Frame();
        Assert.True(preloader.HasCache(preloader.GetSourceHashId(first)));
        // The old group leaves and the new group's first item is cached within this one call, so
        // both are checked without running a frame.
        preloader.LoadTextures("b");
        Assert.False(preloader.HasCache(preloader.GetSourceHashId(first)));
        Assert.True(preloader.HasCache(preloader.GetSourceHashId(second)));
    }

    [Fact]
    public void A_group_still_preloading_stops_when_another_starts()
    {
        var slow = new[] { Item(EncodedImages.SolidPng(2, 1, 0, 0)), Item(EncodedImages.SolidPng(2, 2, 0, 0)), Item(EncodedImages.SolidPng(2, 3, 0, 0)) };
        var preloader = Preloader(("slow", slow), ("quick", new[] { Item(EncodedImages.SolidPng(2, 0, 1, 0)) }));
        var completed = new List<string>();
        preloader.onLoadComplete.Add(completed.Add);
        // This call decodes the first slow item at once. The next call stops the rest, so slow[2]
        // is not reached and no "slow" event follows, although five frames would have been enough
        // for it.
        preloader.LoadTextures("slow");
        preloader.LoadTextures("quick");
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(new[] { "quick" }, completed);
        Assert.False(preloader.HasCache(preloader.GetSourceHashId(slow[2])));
    }

    [Fact]
    public void Unloading_a_group_forgets_its_entries_only()
    {
        world.Resources.RegisterBytes("Images/a", EncodedImages.SolidPng(2, 1, 0, 0));
        var item = Item("Images/a");
        // The group "other" is not loaded, and its path has no registered bytes; unloading it must
        // leave the entry of "a" in place.
        var preloader = Preloader(("a", new[] { item }), ("other", new[] { Item("Images/b") }));
        preloader.LoadTextures("a");
        preloader.UnloadTextures("other");
        Assert.True(preloader.HasCache(preloader.GetSourceHashId(item)));
        // The texture is fetched before the unload, since the cache no longer gives access to it
        // afterwards.
        var cached = preloader.FetchTexture(preloader.GetSourceHashId(item));
        preloader.UnloadTextures("a");
        Assert.False(preloader.HasCache(preloader.GetSourceHashId(item)));
        Assert.Null(preloader.FetchSprite(preloader.GetSourceHashId(item)));
        Assert.True(cached.IsDestroyed, "the group's textures are freed with it");
    }

    [Fact]
    public void A_loader_of_a_cached_source_takes_the_cached_result_and_leaves_it_in_the_cache()
    {
        world.Resources.RegisterBytes("Images/icon", EncodedImages.SolidPng(2, 5, 5, 5));
        var preloader = Preloader(("icons", new[] { Item("Images/icon") }));
        preloader.LoadTextures("icons");
        // Preloader and loader both use the path's hash as the id, which is how the loader finds
        // the cached entry when it starts.
        int id = "Images/icon".GetHashCode();
        var image = new UiImage();
        var loader = Loader(l => { l.m_SourceType = SourceType.ResourcePath; l.m_ResourcePath = "Images/icon"; }, image);
        Assert.Same(preloader.FetchTexture(id), loader.loadedTex);
        Assert.Same(preloader.FetchSprite(id), image.Sprite);

        // Destroying the whole object makes the loader let go of the sprite, but the cache owns
        // the texture and must still hand it out intact.
        world.Destroy(loader.Owner);
        Frame();
        Assert.Null(image.Sprite);
        Assert.True(preloader.HasCache(id));
        Assert.NotNull(preloader.FetchSprite(id));
        Assert.False(preloader.FetchTexture(id).IsDestroyed);
    }

    [Fact]
    public void A_loader_destroys_its_own_result_even_when_the_cache_holds_another_of_the_same_source()
    {
        world.Resources.RegisterBytes("Images/twice", EncodedImages.SolidPng(2, 5, 5, 5));
        var preloader = Preloader();
        void ByPath(TextureLoader l) { l.m_SourceType = SourceType.ResourcePath; l.m_ResourcePath = "Images/twice"; }
        // The first decodes its own before the second caches one of its own under the same id.
        var own = Loader(ByPath);
        // The first loader did not cache, so this one finds nothing under the id, decodes again
        // and stores its result. Now one id stands for two textures, and only the second belongs
        // to the cache.
        var caching = Loader(l => { ByPath(l); l.m_CacheTexture = true; });
        Assert.NotSame(own.loadedTex, caching.loadedTex);
        // Both are saved first because Unload clears the loader's reference.
        var (ownTex, cachedTex) = (own.loadedTex, caching.loadedTex);

        // Ownership has to be tracked per loader. Asking whether the cache holds this id would say
        // yes and leave the first loader's texture undestroyed.
        own.Unload();
        caching.Unload();
        Assert.True(ownTex.IsDestroyed);
        Assert.False(cachedTex.IsDestroyed, "the cache owns what a loader put into it");
        Assert.Same(cachedTex, preloader.FetchTexture(caching.GetSourceHashId()));
    }

    [Fact]
    public void Two_loaders_of_one_path_share_an_id_and_the_second_takes_what_the_first_cached()
    {
        world.Resources.RegisterBytes("Images/shared", EncodedImages.SolidPng(2, 5, 5, 5));
        var preloader = Preloader();
        void ByPath(TextureLoader l) { l.m_SourceType = SourceType.ResourcePath; l.m_ResourcePath = "Images/shared"; }
        var first = Loader(l => { ByPath(l); l.m_CacheTexture = true; });
        // This loader does not set m_CacheTexture. The flag governs storing a result; looking one
        // up happens without it.
        var second = Loader(ByPath);
        Assert.Equal(first.GetSourceHashId(), second.GetSourceHashId());
        Assert.Same(first.loadedTex, second.loadedTex);
        Assert.Same(first.loadedSprite, second.loadedSprite);
        Assert.True(preloader.HasCache(first.GetSourceHashId()));

        // Without caching, each loader decodes its own.
        var third = Loader(l => l.m_BytesAsset = EncodedImages.SolidPng(2, 1, 1, 1));
        Assert.False(preloader.HasCache(third.GetSourceHashId()));
    }

    [Fact]
    public void The_preloader_in_use_is_found_in_the_scene_and_forgotten_when_destroyed()
    {
        Assert.Null(TexturePreloader.Instance);
        var preloader = Preloader();
        Assert.Same(preloader, TexturePreloader.Instance);
        // The static Instance must not keep pointing at a destroyed component, so it is read again
        // once the frame has carried out the destruction.
        world.Destroy(preloader.Owner);
        Frame();
        Assert.Null(TexturePreloader.Instance);
    }
}
