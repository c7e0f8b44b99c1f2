/*
 * Opens the inventory and shop test scenes in a real window and compares single pixels with the
 * colours expected there. Shot renders a scene and loads its screenshot, Px picks a pixel and Near
 * compares it with some tolerance. The sample points are absolute, so a change to either layout
 * means choosing them again.
 */
using StbImageSharp;

namespace Bantaro.Game.Tests.Window;

public class ItemScreensWindowTests
{
    private static (int r, int g, int b) Px(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    /// <summary>
    /// Each channel may be off by up to 24: an expected red of 194 accepts 170 to 218.
    /// </summary>
    private static bool Near((int r, int g, int b) p, int r, int g, int b) => Math.Abs(p.r - r) < 25 && Math.Abs(p.g - g) < 25 && Math.Abs(p.b - b) < 25;

    private static ImageResult Shot(string scene)
    {
        // The size is fixed because the tests address pixels by absolute position.
        var r = WindowRun.Run(scene + ".png", "--scene", scene, "--frames", "20", "--size", "1280x720");
        Assert.True(r.ExitCode == 0, r.Output);
        return ImageResult.FromMemory(File.ReadAllBytes(r.Screenshot!), ColorComponents.RedGreenBlue);
    }

    [SkippableFact]
    public void The_inventory_opens_on_the_weapons_tab_with_the_wallet_badge_in_its_header()
    {
        WindowRun.RequireDisplay();
        var img = Shot("InventoryTest");
        Assert.True(Near(Px(img, 60, 110), 194, 150, 74), $"the weapons tab is gold: {Px(img, 60, 110)}");
        // Sampled at the same height as the gold tab, so the pair shows which tab is selected, not
        // just that tabs are drawn.
        Assert.True(Near(Px(img, 300, 110), 26, 36, 74), $"the consumables tab is navy: {Px(img, 300, 110)}");
        Assert.True(Near(Px(img, 45, 210), 111, 255, 111), $"the first weapon is uncommon green: {Px(img, 45, 210)}");
        Assert.True(Near(Px(img, 170, 210), 193, 111, 255), $"the second weapon is epic purple: {Px(img, 170, 210)}");
        Assert.True(Near(Px(img, 960, 44), 26, 36, 74), $"the wallet badge sits in the header: {Px(img, 960, 44)}");
    }

    [SkippableFact]
    public void The_shop_lists_its_goods_with_owned_ones_sold_and_the_all_category_selected()
    {
        WindowRun.RequireDisplay();
        var img = Shot("ShopTest");
        Assert.True(Near(Px(img, 60, 190), 99, 89, 184), $"the All category is selected: {Px(img, 60, 190)}");
        // The counterpart to the sample above: a selection colour spread over the whole row would
        // fail here.
        Assert.True(Near(Px(img, 300, 190), 51, 56, 69), $"the other categories are muted: {Px(img, 300, 190)}");
        Assert.True(Near(Px(img, 130, 318), 140, 15, 20), $"an owned weapon shows SOLD: {Px(img, 130, 318)}");
        Assert.True(Near(Px(img, 975, 50), 26, 36, 74), $"the wallet badge sits in the shop header: {Px(img, 975, 50)}");
    }
}
