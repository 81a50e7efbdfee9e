/*
 * Checks what the showroom displays as the player steps through vehicles 0 to 5, from models and
 * boards to arrows, slide-in and paint. The static carselection.loadedVehicle holds the current
 * index: the arrows move it and body painting reads it. One test builds a lone body and sets the
 * index itself; the others open the menu, then the showroom.
 */
using System.Numerics;
using Velmo.Game.Frontend.Showroom;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;

namespace Velmo.Tests.Frontend;

public sealed class ShowroomTests : FrontendTest
{
    private static readonly string[] Vehicles = Enumerable.Range(0, 6).Select(i => "Vehicles" + i).ToArray();
    private static readonly string[] Boards = Enumerable.Range(0, 6).Select(i => "dashBoard" + i).ToArray();

    /// <summary>
    /// Holds the index and the scene together: with index 2, Vehicles2 and dashBoard2 must be
    /// visible and the other five of each hidden.
    /// </summary>
    private void AssertOnShow(int index)
    {
        Assert.Equal(index, carselection.loadedVehicle);
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(i == index, Shown(Vehicles[i]));
            Assert.Equal(i == index, Shown(Boards[i]));
        }
    }

    [Fact]
    public void Arrows_step_through_the_six_vehicles_and_hide_at_the_ends()
    {
        OpenMenu();
        OpenShowroom();
        AssertOnShow(0);
        // sarBtn0 is the forward arrow, gone at vehicle 5, and sarBtn1 the back arrow, gone at
        // vehicle 0.
        Assert.True(Shown("sarBtn0"));
        Assert.False(Shown("sarBtn1"));

        for (int i = 1; i <= 5; i++)
        {
            Host.Click("next");
            AssertOnShow(i);
            Assert.True(Debug.Contains("loadedVehicles :" + i));
            Assert.Equal(i != 5, Shown("sarBtn0"));
            Assert.True(Shown("sarBtn1"));
        }

        // Each forward step logged its index; the count is taken here because stepping back must
        // add no log line.
        int lines = Debug.Lines.Length;
        for (int i = 4; i >= 0; i--)
        {
            Press("sarBtn1");
            AssertOnShow(i);
            Assert.True(Shown("sarBtn0"));
            Assert.Equal(i != 0, Shown("sarBtn1"));
        }
        Assert.Equal(lines, Debug.Lines.Length);
    }

    [Fact]
    public void Each_arrow_press_slides_the_vehicle_in_again_from_the_side()
    {
        OpenMenu();
        OpenShowroom();
        var slider = Host.Get("vehicleSlider").transform;
        var rest = Host.Get("targetPoz").transform.position;
        // The slide-in from opening the showroom has to finish first, so that the distance
        // measured next comes from the click alone.
        Host.StepSeconds(3f);
        Assert.True(Vector3.Distance(slider.position, rest) < 0.01f);

        Host.Click("next");
        float justAfter = Vector3.Distance(slider.position, rest);
        Assert.True(justAfter > 6f, $"the vehicle started only {justAfter} m from its place");
        Host.StepSeconds(0.3f);
        float midway = Vector3.Distance(slider.position, rest);
        // Still moving after 0.3 s: at least 1 m nearer than at the start, yet not within 0.05 m
        // of its place.
        Assert.InRange(midway, 0.05f, justAfter - 1f);
        Host.StepSeconds(3f);
        Assert.True(Vector3.Distance(slider.position, rest) < 0.01f);
    }

    [Fact]
    public void Body_texture_follows_the_index_for_vehicles_0_to_3_and_is_left_alone_for_4_and_5()
    {
        OpenMenu();
        OpenShowroom();
        var bodies = Host.Runtime.FindComponents<textureSelection>(includeInactive: true).ToArray();
        Assert.Equal(6, bodies.Length);
        // Taken before any stepping, so that vehicles 4 and 5 can be compared with the texture
        // they came with. IndexOf finds the entry because the search order need not match the
        // vehicle order.
        var own = bodies.Select(b => b.GetComponent<Renderer>()!.material.mainTexture).ToArray();

        for (int i = 0; i <= 5; i++)
        {
            if (i > 0) Host.Click("next");
            Host.Step();
            var shown = bodies.Single(b => b.gameObject.activeInHierarchy);
            Assert.True(shown.isCarSelection);
            var texture = shown.GetComponent<Renderer>()!.material.mainTexture;
            if (i <= 3) Assert.Same(shown.taxiTexture[i], texture);
            else Assert.Same(own[Array.IndexOf(bodies, shown)], texture);
        }
    }

    [Fact]
    public void A_body_paints_itself_in_its_wake_step_from_the_index()
    {
        carselection.loadedVehicle = 2;
        var textures = new[] { new Texture2D(2, 2), new Texture2D(2, 2), new Texture2D(2, 2), new Texture2D(2, 2) };
        var go = new GameObject("roadCar");
        // Inactive while it is put together, so that the textures are in place when
        // SetActive(true) wakes the component.
        go.SetActive(false);
        var r = go.AddComponent<MeshRenderer>();
        var paint = go.AddComponent<textureSelection>();
        paint.taxiTexture = textures;
        go.SetActive(true);
        Host.Step();
        Assert.Same(textures[2], r.material.mainTexture);

        // Without isCarSelection the paint stays as it was woken.
        carselection.loadedVehicle = 1;
        Host.Step();
        Assert.Same(textures[2], r.material.mainTexture);
    }

    [Fact]
    public void The_boards_name_each_vehicle_with_its_price()
    {
        OpenMenu();
        OpenShowroom();
        Assert.Equal("FREE", Comp<Text>("dashBoard0Price").text);
        int[] prices = { 0, 800, 1500, 2000, 2500, 3000 };
        for (int i = 1; i <= 5; i++)
            Assert.Equal(prices[i].ToString(System.Globalization.CultureInfo.InvariantCulture), Comp<Text>("dashBoard" + i + "Price").text);
        var names = Enumerable.Range(0, 6).Select(i => Comp<Text>("dashBoard" + i + "Name").text).ToArray();
        Assert.Equal(6, names.Distinct().Count());
    }

    [Fact]
    public void The_showroom_shows_the_stored_coin_total()
    {
        // Written under the literal key, so the test also fails if the stored name of the coin
        // total changes.
        Store.SetInt("Coins", 1234);
        OpenMenu();
        OpenShowroom();
        Assert.True(Shown("CoinsLabel"));
        Assert.Equal("1234", Comp<Text>("CoinsLabel").text);
    }
}
