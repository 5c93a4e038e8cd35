using System.Numerics;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Between UI root points (design canvas, origin top-left) and world points seen by the main
/// camera. A world point for a UI point lies on the camera ray through it, at a view depth equal
/// to the camera's z position (the board's plane z = 0 for a camera at z looking down -z).
/// </summary>
public static class FGUITool
{
    public static Vector3 CanvasToWorldPos(Vector2 pos)
    {
        var camera = Camera.Main;
        return camera is null ? NoCamera(pos) : CanvasToWorldPos(pos, camera.Transform.Position.Z);
    }

    public static Vector3 CanvasToWorldPos(Vector2 pos, float distance)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return NoCamera(pos);
        }

        var screen = GRoot.Instance.RootToScreen(pos);
        var ray = camera.ScreenPointToRay(screen);
        var forward = camera.Transform.Forward;
        var along = Vector3.Dot(ray.Direction, forward);
        if (MathF.Abs(along) < 1e-6f)
        {
            return ray.Origin;
        }

        var originDepth = Vector3.Dot(ray.Origin - camera.Transform.Position, forward);
        return ray.GetPoint((distance - originDepth) / along);
    }

    public static Vector2 WorldToCanvasPos(Vector3 worldPos)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            UiLog.Error("WorldToCanvasPos: no camera.");
            return Vector2.Zero;
        }

        var screen = camera.WorldToScreenPoint(worldPos);
        return GRoot.Instance.ScreenToRoot(new Vector2(screen.X, screen.Y));
    }

    private static Vector3 NoCamera(Vector2 pos)
    {
        UiLog.Error("CanvasToWorldPos: no camera.");
        return new Vector3(pos, 0);
    }
}
