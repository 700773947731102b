using System.Numerics;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Tests.Content;

/// <summary>
/// The real gun shop booted headless on a data folder of its own, with a bare room standing in for the
/// tunnel the back door leads to. <see cref="Arrive"/> lets the level start play out (placement, fade,
/// the arrival's save and line); the player can then be put in front of the shelf, the counter or the
/// back door and tap what a finger would.
/// </summary>
public sealed class GunshopVisit : IDisposable
{
    private GunshopVisit(TestDriver game, string folder)
    {
        Game = game;
        Folder = folder;
    }

    public TestDriver Game { get; }

    /// <summary>Where the game keeps its save.</summary>
    public string Folder { get; }

    public gameManager Gm => gameManager.instance;

    public gameplayCanvas Level => Gm.canvasScript;

    /// <summary>
    /// Boots the shop; <paramref name="setUp"/> sets the progress record before the level first applies it.
    /// <paramref name="registry"/> is the game's own scenes when given, else the shop and a stand-in tunnel.
    /// </summary>
    public static GunshopVisit Boot(Action<gameManager>? setUp = null, SceneRegistry? registry = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tunnelgeist-tests", "gunshop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        registry ??= new SceneRegistry()
            .Add(GunshopScene.SceneName, GunshopScene.Build)
            .Add(GunshopScene.BackDoorScene, scene => CoreObjects.AddGameManager(scene));
        var game = TestDriver.Boot(registry, GunshopScene.SceneName, seed: 1, dataFolder: folder);
        setUp?.Invoke(gameManager.instance);
        return new GunshopVisit(game, folder);
    }

    /// <summary>Runs the level's start: placement, fade-in, the save at 2 s and the arrival line at 3 s, until it has been said.</summary>
    public GunshopVisit Arrive()
    {
        Game.Seconds(5.2);
        return this;
    }

    /// <summary>Stands the player at <paramref name="position"/> on the floor, facing <paramref name="yaw"/> degrees (0 looks along −Z).</summary>
    public void StandAt(Vector3 position, float yaw)
    {
        Level.setPlayerPos(position, Rotation.FromYaw(yaw));
        Game.Seconds(0.3);
    }

    /// <summary>In front of shop item <paramref name="slot"/>, looking at the shelf.</summary>
    public void StandAtShelf(int slot) => StandAt(new Vector3(GunshopRoom.ItemPlace(slot).X, 0f, -1.9f), 0f);

    /// <summary>Taps where <paramref name="world"/> appears through the player's camera.</summary>
    public void TapAt(Vector3 world)
    {
        var p = Gm.playerScript.cam.WorldToScreenPoint(world);
        Game.TapPixels(new Vector2(p.X, p.Y));
    }

    /// <summary>Walks up to shop item <paramref name="slot"/>, taps it and waits for its page.</summary>
    public void TakeOffShelf(int slot)
    {
        StandAtShelf(slot);
        Game.TapObject(GunshopScene.ItemPath(slot));
        Game.Seconds(0.2);
    }

    /// <summary>The progress record as the save file holds it now.</summary>
    public PlayerData Saved() => Gm.files?.readSaveFile() ?? throw new InvalidOperationException("Nothing has been saved.");

    public void Dispose()
    {
        Game.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
