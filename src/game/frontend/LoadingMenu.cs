// The loading bar into the gameplay scene: fills at 24 a second while enabled and loads
// "velmoGamePlay" once it passes 97.
using Velmo.Game.Scenes;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend;

public sealed class LoadingMenu : Component
{
    public Slider? sl;
    public float speed;
    public int changeText;
    public Text? mytex;

    private float shownValue = float.NaN;

    protected override void Start() => sl!.value = 0;

    protected override void Update()
    {
        speed += Time.deltaTime * 24f;
        changeText = (int)speed;
        sl!.value = changeText;
        if (sl.value != shownValue)
        {
            shownValue = sl.value;
            mytex!.text = BarText.Percent(sl.value);
        }
        if (sl.value > 97f) SceneManager.LoadScene(SceneNames.GamePlay);
    }
}
