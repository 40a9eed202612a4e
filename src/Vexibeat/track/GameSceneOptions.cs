using Vexibeat.Engine;
using Zorvek.QBL01.Map;

namespace Vexibeat.Track;

/// <summary>
/// How the play scene is put together where the defaults do not fit: the ball to use and the track
/// builder's scene settings. Kept in the world's services, so a fresh world starts with the defaults.
/// </summary>
public sealed class GameSceneOptions
{
    /// <summary>Makes the ball; null: <see cref="BallStandIn"/>. The result must be a component of a scene object.</summary>
    public Func<IPlayerHooks>? CreatePlayer { get; set; }

    /// <summary>Adjusts the track builder before the level is prepared (song settings, live row count).</summary>
    public Action<PlatformController>? ConfigureMap { get; set; }

    /// <summary>The options of the current world (made on first use).</summary>
    public static GameSceneOptions Current
    {
        get
        {
            var services = World.Current.Services;
            var o = services.Get<GameSceneOptions>();
            if (o is null)
            {
                o = new GameSceneOptions();
                services.Set(o);
            }
            return o;
        }
    }
}
