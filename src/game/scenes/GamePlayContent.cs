// What the gameplay scene's first load would otherwise make on the main thread although no level
// choice changes it, made on the thread pool from launch: the world's blueprints, the house-ad
// pictures and the HUD's result sounds. The window's opening, the splash and the menus hide it; a
// load that comes sooner takes over whatever is not made yet, as it always did.
using Velmo.Game.Ads;
using Velmo.Game.Play.Hud;
using Velmo.Game.World.City;

namespace Velmo.Game.Scenes;

public static class GamePlayContent
{
    /// <summary>Starts the making; call it once at launch, before the window opens.</summary>
    public static void PrepareInBackground()
    {
        WorldBlueprints.BuildInBackground();
        Task.Run(() =>
        {
            // Each picture and sound is made once, under its own cache: whichever thread asks first makes it.
            try
            {
                foreach (var _ in AdArt.EveryPicture()) { }
                _ = HudSounds.Success;
                _ = HudSounds.Failure;
            }
            // Whatever failed here is made again, and fails in plain sight, where the scene asks for it.
            catch (Exception) { }
        });
    }
}
