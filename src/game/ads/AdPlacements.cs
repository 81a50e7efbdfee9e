// Factories that put the in-game ads and the legacy HUD into a scene, for the scene builders.
// Sizes and positions are reference pixels (1280x720), anchor and pivot as in RectTransform.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;

namespace Velmo.Game.Ads;

public static class AdPlacements
{
    /// <summary>
    /// A UI rectangle named <paramref name="name"/> holding an ad rotation and its pictures
    /// ("bannerAd0", "bannerAd1", ... or "rectangleAd0", ...), each filling the rectangle.
    /// The pictures take no clicks, so nothing under them loses its presses; only the first is active until the rotation starts.
    /// </summary>
    public static InGameAdController AddRotation(Transform parent, bool banner, Vector2 anchor, Vector2 pos, Vector2 size, string? name = null) =>
        AddRotation(parent, banner, anchor, pos, size, AdArt.RotationPictures(banner), name);

    /// <summary>As above, with the pictures given; a rotation needs at least one.</summary>
    public static InGameAdController AddRotation(Transform parent, bool banner, Vector2 anchor, Vector2 pos, Vector2 size, IReadOnlyList<Texture2D> pictures, string? name = null)
    {
        if (pictures.Count == 0) throw new ArgumentException("An ad rotation needs at least one picture.", nameof(pictures));
        string field = banner ? "bannerAd" : "rectangleAd";
        var holder = Ui.Group(parent, name ?? field + "Rotation", anchor, pos, size);
        var ads = new GameObject[pictures.Count];
        for (int i = 0; i < ads.Length; i++)
        {
            var picture = Ui.Picture(holder.transform, field + i, pictures[i], Ui.Center, Vector2.Zero, size);
            picture.raycastTarget = false;
            picture.GetComponent<RectTransform>()!.stretch = true;
            ads[i] = picture.gameObject;
            // One picture from the start: the rotation's activation step comes a frame after its object is shown.
            ads[i].SetActive(i == 0);
        }
        var controller = holder.AddComponent<InGameAdController>();
        controller.isBannerAd = banner;
        if (banner) controller.bannerAd = ads;
        else controller.rectangleAd = ads;
        return controller;
    }

    /// <summary>A chip with a coin and the stored coin total, "CoinsLabel", shown as it was when the chip started.</summary>
    public static InGameAdController AddCoinDisplay(Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string name = "coinDisplay")
    {
        var chip = Ui.Panel(parent, name, anchor, pos, size, Ui.Theme.Panel, size.Y / 2);
        chip.GetComponent<Image>()!.raycastTarget = false;
        float icon = size.Y * 0.7f;
        Ui.Picture(chip.transform, "coinIcon", AdArt.Coin, Ui.Left, new Vector2(size.Y * 0.15f, 0), new Vector2(icon, icon)).raycastTarget = false;
        var label = Ui.Label(chip.transform, "CoinsLabel", "0", Ui.Right, new Vector2(-size.Y * 0.3f, 0), new Vector2(size.X - icon - size.Y * 0.6f, size.Y), size.Y * 0.55f, TextAnchor.MiddleRight, Color.FromBytes(250, 204, 21));
        label.bold = true;
        var controller = chip.AddComponent<InGameAdController>();
        controller.isCoinController = true;
        controller.CoinsLabel = label;
        return controller;
    }

    /// <summary>An object that draws the house-ad pictures one a frame, for the start-up screen.</summary>
    public static AdArtWarmUp AddArtWarmUp() => new GameObject("adArtWarmUp").AddComponent<AdArtWarmUp>();

    /// <summary>A "GameGUI" object with the HUD's pictures and font.</summary>
    public static GameGUI AddGameGui(Transform? parent = null)
    {
        var go = new GameObject("GameGUI", parent);
        var gui = go.AddComponent<GameGUI>();
        gui.titleTexture = AdArt.Title;
        gui.moreAppsTexture = AdArt.MoreApps;
        gui.shareTexture = AdArt.Share;
        gui.quitTexture = AdArt.QuitDialog;
        gui.infoButtonTexture = AdArt.InfoButton;
        gui.infoTexture = AdArt.Info;
        gui.bubble = new Font { name = "bubble", bold = true };
        return gui;
    }
}
