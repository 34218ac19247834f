/*
 * Covers buying and choosing vehicles in the car shop, from the tap to the stored keys, the
 * selection frame and the skin on the vehicle. Open fills the store before the world is built,
 * shows the window and lets its opening run out, so each test starts from a settled shop. Cars are
 * numbered from 0 in the store and among the choose buttons, while the buy buttons start at car 1.
 */
using System.Numerics;
using TimberIsles.Game.Core;
using TimberIsles.Game.Shops;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Shops;

public class CarsShopTests : GameStatics
{
    static (ShopWorld World, ShopWindowsTemplate.Windows Windows, CarsShop Shop) Open(params (string Key, int Value)[] store)
    {
        var world = ShopWorld.Start(store);
        var windows = world.AddWindows();
        windows.Cars.ShowWindow();
        world.Host.StepSeconds(WindowTweens.Seconds);
        // Drops sounds recorded during the set-up, so the tests see only those their own taps
        // cause.
        world.ClearSounds();
        return (world, windows, windows.Cars);
    }

    /// <summary>
    /// A missing key reads as 0, which also means "not owned" and "car 0"; only HasKey can tell an
    /// unwritten key apart.
    /// </summary>
    static int Stored(string key) => SaveKeys.Prefs.GetInt(key, 0);

    [Fact]
    public void In_a_new_game_every_car_is_for_sale_and_the_frame_marks_the_first()
    {
        // One coin short of car 1, which costs 5000, so every buy button must look disabled.
        var (_, _, shop) = Open((SaveKeys.Coins, 4999));

        Assert.Equal(new Vector2(0f, -250f), shop.SelectFrame!.AnchoredPosition);
        foreach (var button in shop.BuyButtons)
        {
            Assert.True(button.GameObject.ActiveSelf);
            Assert.Equal(shop.DisabledBut, button.Sprite);
        }
    }

    [Fact]
    public void Buying_car_2_with_30000_coins_makes_it_the_vehicle()
    {
        var (world, windows, shop) = Open((SaveKeys.Coins, 30000));

        // Index 1 is car 2. It costs 25000, which leaves 5000 of the 30000, and buying it also
        // selects it without a further tap.
        world.Tap(windows.CarBuyButtons[1]);

        Assert.Equal(5000, UiManager.Coins);
        Assert.Equal(1, Stored(SaveKeys.CarPurchased(2)));
        Assert.Equal(2, Stored(SaveKeys.CurSkin));
        Assert.False(shop.BuyButtons[1].GameObject.ActiveSelf);
        Assert.Equal(new Vector2(0f, -570f), shop.SelectFrame!.AnchoredPosition);
        Assert.Equal(Player.SkinType.Capacity, world.Vehicle.curSkinType);
        Assert.True(world.Vehicle.CarSkins[2].GameObject.ActiveSelf);
        Assert.False(world.Vehicle.CarSkins[0].GameObject.ActiveSelf);
        // 5000 left covers car 1 exactly.
        Assert.Equal(shop.NormalBut, shop.BuyButtons[0].Sprite);
        Assert.Equal(shop.DisabledBut, shop.BuyButtons[2].Sprite);
        Assert.Empty(world.Sounds);
    }

    [Fact]
    public void A_car_the_balance_cannot_pay_for_is_not_bought()
    {
        var (world, windows, shop) = Open((SaveKeys.Coins, 49999));

        world.Tap(windows.CarBuyButtons[2]);

        // A refused purchase must leave the balance, the ownership and the current car as they
        // were, hide no button and play nothing.
        Assert.Equal(49999, UiManager.Coins);
        Assert.Equal(0, Stored(SaveKeys.CarPurchased(3)));
        Assert.Equal(0, Stored(SaveKeys.CurSkin));
        Assert.True(shop.BuyButtons[2].GameObject.ActiveSelf);
        Assert.Empty(world.Sounds);
    }

    [Theory]
    [InlineData(0, -250f)]
    [InlineData(1, -410f)]
    [InlineData(2, -570f)]
    [InlineData(3, -730f)]
    [InlineData(4, -890f)]
    public void The_frame_moves_down_160_units_per_chosen_car(int car, float y)
    {
        // The frame stands at -250 - 160 * car, so car 4 gives -250 - 640 = -890.
        var (world, windows, shop) = Open((SaveKeys.CarPurchased(car), 1));

        world.Tap(windows.ChooseButtons[car]);

        Assert.Equal(car, Stored(SaveKeys.CurSkin));
        Assert.Equal(new Vector2(0f, y), shop.SelectFrame!.AnchoredPosition);
        // The stored car number is cast straight to SkinType, so the order of the enum must match
        // the order of the cars.
        Assert.Equal((Player.SkinType)car, world.Vehicle.curSkinType);
    }

    [Fact]
    public void Choosing_car_0_works_in_a_store_that_was_never_written()
    {
        var (world, windows, _) = Open();
        Assert.False(world.Host.Runtime.Prefs.HasKey(SaveKeys.CarPurchased(0)));

        world.Tap(windows.ChooseButtons[0]);

        // Choosing car 0 writes its ownership key as well, so the car needs no earlier purchase.
        Assert.Equal(1, Stored(SaveKeys.CarPurchased(0)));
        Assert.Equal(0, Stored(SaveKeys.CurSkin));
        Assert.Equal(Player.SkinType.Standrt, world.Vehicle.curSkinType);
    }

    [Fact]
    public void Choosing_a_car_not_owned_keeps_the_current_one()
    {
        // Car 2 is owned and in use, with the frame at -250 - 320 = -570; car 3 is not owned, so
        // tapping it must change nothing.
        var (world, windows, shop) = Open((SaveKeys.CarPurchased(2), 1), (SaveKeys.CurSkin, 2));

        world.Tap(windows.ChooseButtons[3]);

        Assert.Equal(2, Stored(SaveKeys.CurSkin));
        Assert.Equal(Player.SkinType.Capacity, world.Vehicle.curSkinType);
        Assert.True(world.Vehicle.CarSkins[2].GameObject.ActiveSelf);
        Assert.False(world.Vehicle.CarSkins[3].GameObject.ActiveSelf);
        Assert.Equal(new Vector2(0f, -570f), shop.SelectFrame!.AnchoredPosition);
    }

    [Fact]
    public void The_buttons_show_what_the_balance_covered_when_the_shop_opened()
    {
        var (_, _, shop) = Open((SaveKeys.Coins, 30000));
        // Setting the balance does not repaint the buttons; they keep the old sprite until
        // UpdateWindow runs.
        UiManager.Coins = 0;
        Assert.Equal(shop.NormalBut, shop.BuyButtons[1].Sprite);

        shop.UpdateWindow();
        Assert.Equal(shop.DisabledBut, shop.BuyButtons[1].Sprite);
    }
}
