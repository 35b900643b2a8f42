/*
 * Loads a developer account's shipped promotion list, parses it with the game's own reader and
 * checks the entry count, then loads an icon for each entry by its bundle ID, so a missing picture
 * fails the test.
 */
using Stuntline.Engine.Platform;
using Stuntline.Game.Menus;

namespace Stuntline.Content.Tests.Menus;

public class ShippedPromotionListsTests
{
    [Theory]
    [InlineData(Developers.Mintaro, 3)]
    [InlineData(Developers.Korvale, 2)]
    public void EveryShippedGameIsCompleteAndHasItsIcon(Developers account, int count)
    {
        var resources = new FolderResources(FolderResources.DefaultRoot);
        var games = VXM_CrossPromotion.ReadList(resources.LoadText(VXM_CrossPromotion.DevelopersFolder + account), account.ToString());
        Assert.Equal(count, games.Count);
        Assert.All(games, g => Assert.NotNull(resources.LoadTexture(VXM_CrossPromotion.IconsFolder + account + "/" + g.BundleID)));
    }
}
