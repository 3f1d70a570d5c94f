using System.Numerics;
using System.Text.Json;
using Wobble.Engine.Core;
using Wobble.Game.Flow;

namespace Wobble.Desktop.Verbs;

/// <summary>What the player sees in a frame, for `screenshot --state`: the level, whether play has begun, the hamster's head and the ride out now (a bubble, a glider) in the world and on the screen.</summary>
public static class PlayerView
{
    public static void Write(string path, int width, int height)
    {
        var gc = GameController.instance;
        var head = gc?.Hamster?.GetHeadPosition();
        var screen = head is { } h && gc?.cameraGame is { } cam ? cam.WorldToScreenPoint(h) : (Vector3?)null;
        var ride = gc?.vehicle?.VehiclePosition;
        var rideScreen = ride is { } r && gc?.cameraGame is { } rc ? rc.WorldToScreenPoint(r) : (Vector3?)null;
        var state = new Dictionary<string, object?>
        {
            ["level"] = gc?.levelData?.sceneName,
            ["playing"] = gc?.Enabled ?? false,
            ["hamster"] = gc?.Hamster?.GameObject.Name,
            ["head"] = head is { } p ? new[] { p.X, p.Y, p.Z } : null,
            // pixels from the top left of a width × height picture; z is the distance in front of the camera
            ["headOnScreen"] = screen is { } s ? new[] { s.X, s.Y, s.Z } : null,
            ["checkpoint"] = gc is null ? null : new[] { gc.CheckPoint.position.X, gc.CheckPoint.position.Y, gc.CheckPoint.position.Z },
            ["coins"] = gc?.CoinsLocal,
            // the ride out now (a bubble, a glider's cannon), where it is and its pixel
            ["ride"] = gc?.vehicle?.GetType().Name,
            ["rideAt"] = ride is { } q ? new[] { q.X, q.Y, q.Z } : null,
            ["rideOnScreen"] = rideScreen is { } t ? new[] { t.X, t.Y, t.Z } : null,
            ["size"] = new[] { width, height },
        };
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, JsonSerializer.Serialize(state, new JsonSerializerOptions { WriteIndented = true }));
    }
}
