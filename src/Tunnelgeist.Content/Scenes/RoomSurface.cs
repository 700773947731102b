using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>A surface of a room: a picture drawn in code, its tint, and how many metres one copy of it covers.</summary>
public sealed record RoomSurface(Func<int, Texture> Picture, Color Tint, float Metres);
