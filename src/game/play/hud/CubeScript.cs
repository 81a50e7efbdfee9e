// The gate markers of a career level: marker 0 at the start, one more for each gate passed,
// and the all-gates-passed flag once every marker has been reached.
using System.Globalization;
using Velmo.Game.State;
using Velmo.Platform;

namespace Velmo.Game.Play.Hud;

public sealed class CubeScript : Component
{
    public GameObject?[] cylinders = Array.Empty<GameObject?>();
    private int index;
    private string indexLine = "";
    private static readonly string NoGateLine = "AppController.noGate" + true;

    protected override void Start()
    {
        AppController.noGate = false;
        AppController.counter = 0;
        index = cylinders.Length;
        indexLine = "index" + index.ToString(CultureInfo.InvariantCulture);
        foreach (var c in cylinders) c?.SetActive(false);
        cylinders[AppController.counter]!.SetActive(true);
    }

    protected override void Update()
    {
        if (AppController.counter >= index)
        {
            AppController.noGate = true;
            // The flag's text is "True" here; a built line every frame would only make garbage.
            Debug.Log(NoGateLine);
            return;
        }
        Debug.Log(indexLine);
        if (AppController.iscylender)
        {
            cubeController();
            AppController.iscylender = false;
        }
    }

    private void cubeController()
    {
        // Every marker up to the count: two gates in one physics step must not skip one.
        for (int k = 0; k <= AppController.counter && k < cylinders.Length; k++)
            cylinders[k]?.SetActive(true);
    }
}
