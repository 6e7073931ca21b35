using System.Numerics;

namespace QuizGame.Client.home.menu;

/// <summary>
/// The two views of the home screen's scenery. The view mount pans it and the camera inside zooms it; a field of
/// view of 60 is the main view at full size, 120 the wide pond view.
/// </summary>
public static class HomeView
{
    /// <summary>Pan of the mount in the main view and in the pond view.</summary>
    public static readonly Vector2 MainPan = Vector2.Zero, PondPan = new(-220, 90);

    /// <summary>Fields of view of the two views.</summary>
    public const float MainFieldOfView = 60, PondFieldOfView = 120;

    /// <summary>Seconds the view takes to move.</summary>
    public const float MoveSeconds = 0.5f;

    /// <summary>Scale of the scenery for a field of view: 1 at 60, 0.85 at 120, in between in proportion.</summary>
    public static float Zoom(float fieldOfView) => 1 - (Math.Clamp(fieldOfView, 1, 179) - MainFieldOfView) / 400;
}
