// The menu scene's controllers and shared pictures, handed to the screen builders for wiring.
using Velmo.Game.Frontend.Options;
using Velmo.Platform.Rendering;

namespace Velmo.Game.Frontend.Menu;

internal sealed class MenuContext
{
    public mainmenu Menu = null!;
    public carlocking Locking = null!;
    public cartest Test = null!;
    public cancil Cancil = null!;
    public GOTOLEVELSS Levels = null!;
    public LoadingMenu Bar = null!;
    public OptionsMenu Options = null!;
    public Texture2D Padlock = null!;
    public Texture2D CoinIcon = null!;
}
