// Base of the level-play tests: the fixture gameplay scene, contacts made by the test, and
// helpers that read like a player's session.
using Velmo.Game.Play.Hud;
using Velmo.Game.State;
using Velmo.Game.World.City;
using Velmo.Platform;
using Velmo.Platform.Ads;
using Velmo.Platform.UI;
using Velmo.Tests.Support;

namespace Velmo.Tests.Play.Support;

public abstract class PlayTest : GameTest
{
    protected PlayTest()
    {
        PlayFixture.Register();
        Contacts = ScriptedContacts.Install(Host);
    }

    public override void Dispose()
    {
        AdNetwork.Offline = false;
        base.Dispose();
    }

    /// <summary>Full-screen ad requests made through Winner so far: offline, each one asks for a new interstitial.</summary>
    protected int WinnerCallsOffline() =>
        HouseAds.Calls.Count(c => c == "InterstitialAd " + AdIds.InterstitialId) - 1;

    protected ScriptedContacts Contacts { get; }
    protected HudRefs Hud => PlayFixture.LastHud!;
    protected WorldRefs World => PlayFixture.LastWorld!;

    /// <summary>Sets the choices the menus would make and loads the gameplay scene; no frame has run yet.</summary>
    protected void Enter(bool career, int levelIndex, int vehicle = 0) => LoadLevel(career, levelIndex, vehicle);

    protected GameObject Player => GameObject.FindWithTag("Player") ?? throw new InvalidOperationException("No player vehicle.");

    protected string CoinLabel => Host.Get("HudCanvas/CoinsPannel/Coins").GetComponent<Text>()!.text;
    protected string Clock => Host.Get("HudCanvas/Timer/timeLabel").GetComponent<Text>()!.text;

    protected bool Shown(string nameOrPath) => Host.Get(nameOrPath).activeInHierarchy;

    /// <summary>The vehicle enters a gate in the next physics step; steps until that step has run.</summary>
    protected void Pass(params GameObject[] gates)
    {
        foreach (var g in gates) Contacts.Enter(Player, g);
        StepUntilContactsDelivered();
    }

    protected void StepUntilContactsDelivered()
    {
        for (int guard = 0; Contacts.Pending && guard < 10; guard++) Host.Step();
    }

    protected GameObject Gate(int k) => World.Gates[k];

    protected void SetLimit(int levelIndex, float seconds) => Hud.Countdown.levelTotaltime[levelIndex] = seconds;

    protected void Fall() => Player.transform.position = new System.Numerics.Vector3(0, -25, 0);

    protected int StoredCoins => Store.GetInt(StoredKeys.Coins);
}
