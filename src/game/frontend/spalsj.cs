// Start-up screen by timer: the menu scene half a second after start.
using Velmo.Platform;

namespace Velmo.Game.Frontend;

public sealed class spalsj : Component
{
    protected override void Start() => Invoke(nameof(next), 0.5f);

    public void next() => SceneManager.LoadScene(1);
}
