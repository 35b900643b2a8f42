using System.Text;
using Stuntline.Engine.Platform;
using Stuntline.Game.Menus;
using Stuntline.Game.Tests.Support;
using Stuntline.Tests.Shared;

namespace Stuntline.Game.Tests.Menus;

/// <summary>
/// Thousands of seeded damages to a promotion list. Whatever it holds, reading it never throws, and
/// every game it gives has a name and a well-formed bundle id; the undamaged list gives all its games.
/// </summary>
public sealed class CrossPromotionFuzzTests : GameStateTest
{
    private const int Cases = 3000;

    private static readonly string RealList = """
        <?xml version="1.0" encoding="utf-8"?>
        <!-- Other games of the account, in the order the widget shows them. -->
        <games>
          <game>
            <name>Tower Trials</name>
            <bundleid>com.korvale.towertrials</bundleid>
            <appid>korvale-201</appid>
          </game>
          <game>
            <name>Monster Haul — Zoë's</name>
            <bundleid>com.korvale.monsterhaul</bundleid>
            <appid>korvale-202</appid>
          </game>
        </games>
        """;

    [Fact]
    public void No_damaged_promotion_list_escapes_the_reader()
    {
        Assert.Equal(2, VXM_CrossPromotion.ReadList(RealList, "Korvale").Count);
        var real = Encoding.UTF8.GetBytes(RealList);
        for (int seed = 0; seed < Cases; seed++)
        {
            var damaged = FileMutator.Mutate(real, seed);
            try
            {
                string text;
                try
                {
                    text = BoundedFileReader.DecodeText(damaged, "Korvale.xml");
                }
                catch (RefusedFileException)
                {
                    // Read as resources are, bytes that are not UTF-8 become replacement characters.
                    text = Encoding.UTF8.GetString(damaged);
                }
                foreach (var (name, bundle, _) in VXM_CrossPromotion.ReadList(text, "Korvale"))
                {
                    Assert.False(string.IsNullOrWhiteSpace(name), $"seed {seed}: a game without a name");
                    Assert.Matches(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+$", bundle);
                }
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"seed {seed}: {e.GetType().Name} escaped: {e.Message}");
            }
        }
    }
}
