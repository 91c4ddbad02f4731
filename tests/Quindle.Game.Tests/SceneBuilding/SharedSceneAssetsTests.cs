/*
 * Checks the sharing from two sides: a long autoplayed run of races, and direct calls to the
 * factories of sprites and materials. The race test collects the frozen meshes and textures that
 * renderers and images refer to, takes a fingerprint of each, lets two more scene loads happen,
 * then compares fingerprints and looks for the same objects in the later scene. Being frozen is
 * what marks an asset as shared here, so unfrozen ones are left out of the comparison.
 */
using System.Runtime.InteropServices;
using Quindle.Game.SceneBuilding;
using Quindle.Game.Services;
using Quindle.Game.Settings;
using Quindle.Platform;
using Quindle.Platform.Rendering;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Tests.SceneBuilding;

/// <summary>
/// The race scenes take their generated pictures and meshes from assets shared by the whole process. Played race
/// after race, the later scenes use the very assets of the first and nothing writes into them.
/// </summary>
public sealed class SharedSceneAssetsTests
{
    [Theory]
    [InlineData("slide", "PlashdaleLevel1", true)]
    [InlineData("zipline", "ZiplineGame", false)]
    public void Race_after_race_the_scenes_use_the_first_scenes_shared_assets_unchanged(string mode, string raceScene, bool pictures)
    {
        var host = new GameHost(new HostOptions { Seed = 1 });
        var settings = new GameSettings();
        using var installed = ServicesInstaller.Install(host, settings, "off");
        var run = GameModes.Get(mode).Start(host, settings);
        var player = run.Autoplayer!;
        var frames = new HeadlessRunner(host) { BeforeFrame = player.BeforeFrame };
        host.Scenes.LoadNow(run.FirstScene);
        player.Begin(host);
        // The autoplayer has to bring the game from its first scene into the race by itself;
        // assets are collected only once the race scene is loaded.
        Assert.True(frames.Until(() => host.Scenes.IsLoaded(raceScene), 5f));

        var first = SharedAssets(host);
        Assert.NotEmpty(first.Meshes);
        Assert.Equal(pictures, first.Textures.Count > 0);
        // Keyed by the objects themselves, so the same instances can be printed again later even
        // if the later scene no longer refers to them.
        var prints = first.Meshes.ToDictionary(m => m, Print);
        var texturePrints = first.Textures.ToDictionary(t => t, Print);

        // Two more races, each in a scene loaded afresh.
        var loads = host.Scenes.LoadCount;
        // Waits on the load counter and not on the scene's name, which is the same for each race:
        // from a count of 2 it runs until 4.
        Assert.True(frames.Until(() => host.Scenes.LoadCount >= loads + 2, 600f), "two more races are loaded");
        // Lets the newest race play for a while before its assets are collected.
        frames.Seconds(20f);

        var later = SharedAssets(host);
        Assert.All(prints, p => Assert.Equal(p.Value, Print(p.Key)));
        Assert.All(texturePrints, p => Assert.Equal(p.Value, Print(p.Key)));

        // The later scenes show the first one's riders, props and pictures (the zipline's screens have none).
        Assert.Contains(later.Meshes, first.Meshes.Contains);
        Assert.Equal(pictures, later.Textures.Any(first.Textures.Contains));
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void Each_picture_is_painted_once_for_its_arguments_and_frozen()
    {
        Assert.Same(SpriteFactory.LevelBadge(3), SpriteFactory.LevelBadge(3));
        Assert.NotSame(SpriteFactory.LevelBadge(3).texture, SpriteFactory.LevelBadge(4).texture);
        // The call without arguments has to count as 256, 96, 32 and find the same sprite, while a
        // border of 20 makes another one.
        Assert.Same(SpriteFactory.RoundedCard(), SpriteFactory.RoundedCard(256, 96, 32));
        Assert.NotSame(SpriteFactory.RoundedCard(), SpriteFactory.RoundedCard(256, 96, 20));
        Assert.Equal(20, SpriteFactory.RoundedCard(256, 96, 20).border);
        Assert.All(
            new[] { SpriteFactory.LevelBadge(1), SpriteFactory.RoundedCard(), SpriteFactory.SelfRow(), SpriteFactory.Cover(), SpriteFactory.GoSign() },
            s => Assert.True(s.texture.IsFrozen));
        Assert.All(SlideLooks.Create(), m => Assert.True(m.mainTexture!.IsFrozen && m.mainTexture.Repeat));
        // Each call makes new materials around the same texture, so a scene can change its own
        // material without touching another scene's.
        Assert.NotSame(SlideLooks.Create()[0], SlideLooks.Create()[0]);
        Assert.Same(SlideLooks.Create()[0].mainTexture, SlideLooks.Create()[0].mainTexture);
    }

    /// <summary>
    /// Inactive objects are searched too, so hidden screens count. OfType drops the nulls of
    /// renderers without a mesh and images without a sprite, and the sets keep an asset used many
    /// times just once.
    /// </summary>
    private static (HashSet<Mesh> Meshes, HashSet<Texture> Textures) SharedAssets(GameHost host)
    {
        var meshes = host.FindObjectsOfType<MeshRenderer>(includeInactive: true)
            .Select(r => r.mesh).OfType<Mesh>().Where(m => m.IsFrozen).ToHashSet();
        var textures = host.FindObjectsOfType<Image>(includeInactive: true)
            .Select(i => i.sprite?.texture)
            .Concat(host.FindObjectsOfType<MeshRenderer>(includeInactive: true).SelectMany(r => r.sharedMaterials).Select(m => m.mainTexture))
            .OfType<Texture>().Where(t => t.IsFrozen).ToHashSet();
        return (meshes, textures);
    }

    /// <summary>
    /// Joins name, version and a hash of each vertex array and the triangles, so a change in any of
    /// them alters the text. Missing colors are hashed as an empty array.
    /// </summary>
    private static string Print(Mesh m) => string.Join(
        ' ',
        m.name,
        m.Version,
        Hash(m.vertices.AsSpan()),
        Hash(m.normals.AsSpan()),
        Hash(m.uv.AsSpan()),
        Hash((m.colors ?? []).AsSpan()),
        Hash(m.triangles.AsSpan()));

    private static string Print(Texture t) => string.Join(' ', t.Name, t.Version, t.Repeat, Hash(t.Pixels.AsSpan()));

    /// <summary>
    /// Hashes the raw bytes, so values must match bit for bit. AsBytes accepts only value types
    /// that hold no references, hence the constraint.
    /// </summary>
    private static string Hash<T>(Span<T> items)
        where T : struct => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(MemoryMarshal.AsBytes(items)));
}
