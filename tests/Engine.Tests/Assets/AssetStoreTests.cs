/*
 * Tests an AssetStore over a temporary folder of tiny files, with a fake loader that counts how
 * often pictures are loaded and unloaded. The constructor writes the files before it builds the
 * store, and xUnit makes a new instance for each test, so counts start at zero and Dispose removes
 * the folder afterwards.
 */
using Durak.Engine.Assets;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;

namespace Durak.Engine.Tests.Assets;

public sealed class AssetStoreTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("durak-assets-").FullName;
    private readonly FakeTextureLoader _loader = new();
    private readonly AssetStore _store;

    public AssetStoreTests()
    {
        // The pictures hold just "x", which only a fake loader can accept. notes.txt lies among
        // the cards so that a folder load has something to leave out.
        foreach (var file in new[] { "Images/Avatars/avatar_101.png", "Images/Emoji/emoji_3.png", "Images/Cards/Standart/back.png",
                     "Images/Cards/Standart/ace_of_hearts.png", "Images/Cards/Standart/notes.txt", "Configs/bots_emotions.json" })
        {
            var path = Path.Combine(_root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file.EndsWith(".json", StringComparison.Ordinal) ? "{\"happy\": 3}" : "x");
        }

        // A root given with a trailing separator, as a folder picker returns it.
        _store = new AssetStore(_root + Path.DirectorySeparatorChar, _loader);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public async Task Holders_of_one_picture_share_it_and_the_last_release_frees_it()
    {
        // The key is the bare file name and the path is relative to the root, both without
        // extension; they must lead to one asset and one load.
        var byKey = await _store.LoadSpriteByKeyAsync("avatar_101");
        var byPath = await _store.LoadSpriteAsync("Images/Avatars/avatar_101");
        Assert.Same(byKey.Asset, byPath.Asset);
        Assert.Equal(("avatar_101", 1), (byKey.Asset.Name, _loader.Loaded));

        // The second release by the same holder must not use up the share that byPath still has,
        // so nothing is unloaded until byPath goes.
        byKey.Release();
        byKey.Release();
        Assert.Equal(0, _loader.Unloaded);
        byPath.Dispose();
        Assert.Equal((1, 0), (_loader.Unloaded, _store.LoadedCount));

        // The last release also dropped the store's entry, so asking again has to load the picture
        // a second time.
        using var again = await _store.LoadSpriteByKeyAsync("avatar_101");
        Assert.Equal(2, _loader.Loaded);
    }

    [Fact]
    public void A_store_that_reads_at_once_has_the_picture_in_place_when_the_call_returns()
    {
        var store = new AssetStore(_root, _loader, readFile: AssetStore.ReadAtOnce);

        var load = store.LoadSpriteByKeyAsync("emoji_3");

        // Nothing is left to a pool thread: a virtual clock's frame sees the picture, and no late completion is posted.
        Assert.True(load.IsCompletedSuccessfully);
        Assert.Equal(("emoji_3", 1), (load.GetAwaiter().GetResult().Asset.Name, store.LoadedCount));
    }

    [Fact]
    public async Task Unknown_keys_paths_and_templates_are_refused_by_name()
    {
        var key = await Assert.ThrowsAsync<KeyNotFoundException>(() => _store.LoadSpriteByKeyAsync("avatar_999"));
        Assert.Contains("avatar_999", key.Message);
        var path = await Assert.ThrowsAsync<FileNotFoundException>(() => _store.LoadSpriteAsync("Images/UI/none"));
        Assert.Contains("Images/UI/none", path.Message);
        // A path that climbs out of the root is refused as a bad argument, not reported as a
        // missing file.
        Assert.Throws<ArgumentException>(() => _store.LoadText("../../etc/passwd"));
        var template = Assert.Throws<KeyNotFoundException>(() => _store.LoadTemplate("Prefabs/BlankCard"));
        Assert.Contains("Prefabs/BlankCard", template.Message);
    }

    [Fact]
    public void Folder_load_gives_its_pictures_in_name_order_and_texts_load_by_path()
    {
        var sprites = _store.LoadAllSprites("Images/Cards/Standart");
        Assert.Equal(["ace_of_hearts", "back"], sprites.Select(s => s.Name));
        Assert.Equal("{\"happy\": 3}", _store.LoadText("Configs/bots_emotions"));
        var card = new Template("Prefabs/BlankCard", () => new SceneObject("card"));
        _store.RegisterTemplate("Prefabs/BlankCard", card);
        Assert.Same(card, _store.LoadTemplate("Prefabs/BlankCard"));
        // A name can be registered once; even the same template under it again throws.
        Assert.Throws<InvalidOperationException>(() => _store.RegisterTemplate("Prefabs/BlankCard", card));
    }
}
