// Start-up screen or decorative bar: fills at 20 a second; as the splash it loads the menu
// scene once the bar passes 90.
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend;

public sealed class mainloading : Component
{
    public Slider? sl;
    public float speed;
    public int changeText;
    public Text? mytex;
    public bool isSplash;

    private float shownValue = float.NaN;

    protected override void Start() => sl!.value = 0;

    protected override void Update()
    {
        speed += Time.deltaTime * 20f;
        changeText = (int)speed;
        sl!.value = changeText;
        // The label text is rebuilt only when the bar moves.
        if (sl.value != shownValue)
        {
            shownValue = sl.value;
            mytex!.text = BarText.Percent(sl.value);
        }
        if (isSplash && sl.value > 90f) SceneManager.LoadScene(1);
    }
}
