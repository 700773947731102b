using System.Numerics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// One location's room: its scene name, its size (width along x, height, depth along z), its walls, floor
/// and ceiling, its lamps' colour and strength, its ambient light and fog, its music, and what dresses it.
/// </summary>
public sealed record LocationRoom(
    string SceneName,
    Vector3 Size,
    RoomSurface Walls,
    RoomSurface Floor,
    RoomSurface Ceiling,
    Color Lamp,
    float LampIntensity,
    Color Ambient,
    Color Fog,
    float FogStart,
    float FogEnd,
    int MusicTrackN,
    Action<LocationProps> Dress);
