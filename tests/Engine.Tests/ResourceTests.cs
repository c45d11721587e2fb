/*
 * Checks how a ResourceLibrary turns resource paths into text, bytes, audio clips, atlases,
 * sprites, materials and templates, both directly and through loader handles. xUnit creates a new
 * instance of the class for each test case, so the constructor writes a fresh folder tree, points
 * a library at it and attaches a log sink, and Dispose undoes both. A test then reads those files
 * or registers objects in memory under a path. Direct lookups answer a miss with null or an empty
 * value, while a handle throws, and the tests pin both behaviours.
 */
using System.Text;
using Tarnwick.Testing;

namespace Engine.Tests;

public sealed class ResourceTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case a tree of its own, so cases that run side by side cannot see
    /// or delete each other's files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-res-" + Guid.NewGuid().ToString("N"));
    readonly ResourceLibrary library;
    readonly CaptureSink log = new();

    public ResourceTests()
    {
        // The root sits one level below the temporary folder, which leaves room for a real file
        // outside it that the path tests can try to reach.
        var root = Path.Combine(folder, "Resources");
        Write(root, "Config/role_config.json", "{\"array\":[]}");
        // An empty file gives LoadText the same "" as a missing one, and a handle counts it as a
        // miss.
        Write(root, "Config/empty.json", "");
        Write(root, "Notes/readme.txt", "plain text");
        Write(root, "Data/blob.bytes", "\u0001\u0002");
        // WriteAllBytes creates no directories, so this must come after the blob line, which makes
        // Data. The length of 0.25 seconds is what the audio tests expect back.
        File.WriteAllBytes(Path.Combine(root, "Data/tone.wav"), Wav.Silence(0.25f));
        // This file can be found by its path but not decoded, which sets it apart from a path with
        // no file at all.
        Write(root, "Data/broken.wav", "RIFF but nothing after");
        // Beside the root, where no resource path may reach.
        Write(folder, "secret.json", "do not read");
        library = new ResourceLibrary { RootFolder = root };
        Log.AddSink(log);
    }

    public void Dispose()
    {
        // The sink goes first, so it is detached even if deleting the folder throws.
        Log.RemoveSink(log);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Creates the parent directories before writing, because File.WriteAllText fails when they do
    /// not exist.
    /// </summary>
    static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The extension is left off, a leading "Resources/" is optional and a backslash separates like
    /// a slash. A missing file, a folder, an empty path and null all end in "", with no exception.
    /// </summary>
    [Theory]
    [InlineData("Config/role_config", "{\"array\":[]}")]
    [InlineData("Resources/Config/role_config", "{\"array\":[]}")]
    [InlineData("Config\\role_config", "{\"array\":[]}")]
    [InlineData("Notes/readme", "plain text")]
    [InlineData("Config/empty", "")]
    [InlineData("Config/missing", "")]
    [InlineData("Config", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Text_by_path_is_the_file_or_the_empty_string(string path, string expected)
    {
        Assert.Equal(expected, library.LoadText(path));
    }

    /// <summary>
    /// Each path ends at the secret file beside the root. "Config/../../secret" climbs from Config
    /// to the root and then one level above it. "Resources/../secret" leaves the root only once its
    /// leading "Resources/" has been dropped, so the check has to hold after that step.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Config/../../secret")]
    [InlineData("Config\\..\\..\\secret")]
    [InlineData("Resources/../secret")]
    public void A_path_that_leaves_the_root_is_refused_with_a_warning(string path)
    {
        Assert.Equal("", library.LoadText(path));
        Assert.Empty(library.LoadBytes(path));
        // The path must appear in the warning exactly as the caller wrote it, backslashes and
        // prefix included.
        Assert.True(log.Contains(path, LogLevel.Warning), "the warning names the path");
    }

    [Fact]
    public void A_rooted_path_is_refused_even_when_the_file_exists()
    {
        // Path.Combine returns its second argument alone when that is rooted, so simply joining
        // root and path would open this file. Its secret.json does exist, so "" here means refused
        // and not merely absent.
        var absolute = Path.Combine(folder, "secret");
        Assert.Equal("", library.LoadText(absolute));
        Assert.True(log.Contains("leaves the resource folder", LogLevel.Warning));
    }

    /// <summary>
    /// The second value is the file whose bytes must come back, and null stands for an empty array.
    /// "Data/blob" finds the .bytes file, "Data/tone.wav" matches with its own extension, and
    /// "Config/role_config" falls back to the text file.
    /// </summary>
    [Theory]
    [InlineData("Data/blob", "Data/blob.bytes")]
    [InlineData("Data/tone.wav", "Data/tone.wav")]
    [InlineData("Config/role_config", "Config/role_config.json")]
    [InlineData("Data/none", null)]
    public void Bytes_by_path_come_from_the_bytes_file_the_exact_file_or_the_text(string path, string file)
    {
        var expected = file == null ? Array.Empty<byte>() : File.ReadAllBytes(Path.Combine(library.RootFolder, file));
        Assert.Equal(expected, library.LoadBytes(path));
    }

    [Fact]
    public void Registered_resources_come_before_files()
    {
        // Both paths also exist on disk, so the registered values can only come back if the
        // library looks in memory first.
        library.RegisterText("Config/role_config", "registered");
        library.RegisterBytes("Data/blob", new byte[] { 7 });
        Assert.Equal("registered", library.LoadText("Resources/Config/role_config"));
        Assert.Equal(new byte[] { 7 }, library.LoadBytes("Data/blob"));
        // Text registered under a path also answers a request for bytes, as its UTF-8 encoding,
        // and still wins over the .json file.
        Assert.Equal(Encoding.UTF8.GetBytes("registered"), library.LoadBytes("Config/role_config"));
    }

    [Fact]
    public void A_wav_file_is_decoded_once_and_a_broken_one_is_missing_with_a_warning()
    {
        var clip = library.LoadAudioClip("Data/tone");
        Assert.Equal(0.25f, clip.Length, 4);
        Assert.Equal("tone", clip.Name);
        // The same object must come back for the path with the prefix, so both spellings lead to
        // one kept clip and the file is not decoded again.
        Assert.Same(clip, library.LoadAudioClip("Resources/Data/tone"));

        // A file that cannot be decoded gives null like a missing one, but the warning names it,
        // so the two cases can be told apart in the log.
        Assert.Null(library.LoadAudioClip("Data/broken"));
        Assert.True(log.Contains("broken.wav", LogLevel.Warning));
        Assert.Null(library.LoadAudioClip("Data/none"));
    }

    [Fact]
    public void Library_lookups_of_missing_things_give_null()
    {
        Assert.Null(library.LoadTemplate("Prefabs/Peoples/none"));
        Assert.Null(library.LoadAtlas("UISprite/none"));
        Assert.Null(library.LoadMaterial("Materials/none"));
        Assert.Null(library.LoadSprite("UISprite/none"));
    }

    [Fact]
    public void Sprites_come_by_name_from_an_atlas_and_by_path_from_the_atlas_first()
    {
        var sheet = new Texture(4, 2, name: "icons");
        var atlas = new SpriteAtlas("RoleIcon");
        atlas.Add(new Sprite(sheet, 0, 0, 2, 2, "1_1"));
        atlas.Add(new Sprite(sheet, 2, 0, 2, 2, "1_2"));
        library.RegisterAtlas("UISprite/RoleIcon", atlas);

        Assert.Same(atlas, library.LoadAtlas("Resources/UISprite/RoleIcon"));
        // The sheet is 4 wide and holds two sprites of width 2, so X = 2 shows that the second one
        // was picked by name.
        Assert.Equal(2, library.LoadAtlas("UISprite/RoleIcon").GetSprite("1_2").X);
        Assert.Null(atlas.GetSprite("9_9"));
        // The path names an atlas and no single sprite, and the answer is the sprite that was
        // added first.
        Assert.Equal("1_1", library.LoadSprite("UISprite/RoleIcon").Name);
    }

    /// <summary>
    /// The texture is 4 × 2. The cases start left of it, are wider than it (5 &gt; 4), run over its
    /// right edge (3 + 2 = 5 &gt; 4) and have no width. The right edge is therefore checked as x
    /// plus width, not x alone.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(0, 0, 5, 2)]
    [InlineData(3, 1, 2, 1)]
    [InlineData(0, 0, 0, 2)]
    public void A_sprite_outside_its_texture_is_refused(int x, int y, int width, int height)
    {
        var sheet = new Texture(4, 2, name: "icons");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(sheet, x, y, width, height, "1_3"));
        Assert.Contains("'1_3'", e.Message);
        Assert.Contains("4 × 2", e.Message);
    }

    [Fact]
    public void A_material_keeps_named_texture_slots_and_a_copy_is_separate()
    {
        var green = new Material("Green", Color.Green);
        var texture = Texture.Decode(EncodedImages.Png(1, 1, new byte[] { 9, 8, 7, 255 }), "dot");
        green.SetTexture("_GlowTex", texture);
        library.RegisterMaterial("Materials/CheckerBoard/Green", green);

        var loaded = library.LoadMaterial("Resources/Materials/CheckerBoard/Green");
        // HasTexture asks whether the slot exists, not whether it is filled: the main slot is
        // there from the start while MainTex is still null.
        Assert.True(loaded.HasTexture(Material.MainTexture));
        Assert.Null(loaded.MainTex);
        Assert.Same(texture, loaded.GetTexture("_GlowTex"));
        Assert.False(loaded.HasTexture("_Other"));

        // The copy is changed in both texture and colour, and the loaded material must keep its
        // own values. A clone that shared its slots would fail the first check below.
        var copy = loaded.Clone("Copy");
        copy.MainTex = texture;
        copy.Color = Color.Red;
        Assert.Null(loaded.MainTex);
        Assert.Equal(Color.Green, loaded.Color);
    }

    [Fact]
    public void A_template_builds_a_fresh_copy_each_time()
    {
        // The template is registered under its own path, so none is passed separately. The factory
        // has to run on each Build, or the two results would be one object.
        library.RegisterTemplate(new ObjectTemplate("Prefabs/Bullet/1_1", () => new SceneObject("shot")));
        var template = library.LoadTemplate("Resources/Prefabs/Bullet/1_1");
        Assert.NotSame(template.Build(), template.Build());
    }

    /// <summary>
    /// Pairs a path with a load that must fail on it. The load is a delegate because the type
    /// argument of LoadSync cannot be passed as data. A file that does not decode, an empty text
    /// and a path outside the root count as misses just like an absent resource.
    /// </summary>
    public static TheoryData<string, Func<LoaderHandle, object>> HandleMisses => new()
    {
        { "Resources/Prefabs/Peoples/none", h => h.LoadSync<ObjectTemplate>("Resources/Prefabs/Peoples/none") },
        { "UISprite/none", h => h.LoadSync<SpriteAtlas>("UISprite/none") },
        { "UISprite/none", h => h.LoadSync<Sprite>("UISprite/none") },
        { "Sound/none", h => h.LoadSync<AudioClip>("Sound/none") },
        { "Data/broken", h => h.LoadSync<AudioClip>("Data/broken") },
        { "Resources/Materials/CheckerBoard/Cyan", h => h.LoadSync<Material>("Resources/Materials/CheckerBoard/Cyan") },
        { "Config/empty", h => h.LoadSync<string>("Config/empty") },
        { "../secret", h => h.LoadSync<string>("../secret") },
    };

    [Theory]
    [MemberData(nameof(HandleMisses))]
    public void A_handle_treats_a_miss_as_an_error_naming_the_path(string path, Func<LoaderHandle, object> load)
    {
        library.InitLoader();
        var e = Assert.Throws<MissingResourceException>(() => load(library.NewHandle()));
        Assert.Contains($"'{path}'", e.Message);
        // The exception keeps the path as it was asked for, so a "Resources/" prefix is not
        // stripped from it.
        Assert.Equal(path, e.Path);
    }

    [Fact]
    public void A_handle_loads_what_is_there()
    {
        library.InitLoader();
        var cyan = new Material("Cyan", Color.Blue);
        library.RegisterMaterial("Materials/CheckerBoard/Cyan", cyan);
        var handle = library.NewHandle();
        Assert.Same(cyan, handle.LoadSync<Material>("Resources/Materials/CheckerBoard/Cyan"));
        Assert.Equal("{\"array\":[]}", handle.LoadSync<string>("Config/role_config"));
        Assert.Equal(0.25f, handle.LoadSync<AudioClip>("Data/tone").Length, 4);
    }

    /// <summary>
    /// Two different mistakes are kept apart from a plain miss: NewHandle before InitLoader is an
    /// InvalidOperationException, and a type that handles do not load is a NotSupportedException,
    /// not a MissingResourceException.
    /// </summary>
    [Fact]
    public void Handles_need_the_loader_initialised_and_a_kind_they_load()
    {
        var early = Assert.Throws<InvalidOperationException>(() => library.NewHandle());
        Assert.Contains("InitLoader", early.Message);

        library.InitLoader();
        var e = Assert.Throws<NotSupportedException>(() => library.NewHandle().LoadSync<Mesh>("Meshes/x"));
        Assert.Contains("Meshes/x", e.Message);
    }
}
