/*
 * Checks the coin arithmetic of SaveData through Coins: adding clamps the balance to the range 0
 * through int.MaxValue, and spending takes the whole price or nothing.
 */
using Stuntline.Game.Persistence;

namespace Stuntline.Game.Tests.Persistence;

public sealed class CoinBalanceTests
{
    /// <summary>
    /// 2,147,483,600 plus 500 passes int.MaxValue, where a plain int sum would wrap to a negative
    /// balance.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 150)]
    [InlineData(2_147_483_600, 500, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(30, -50, 0)]
    [InlineData(0, int.MinValue, 0)]
    public void AddingCoinsSaturatesWithinZeroAndTheMost(int balance, int amount, int expected)
    {
        var save = new SaveData { Coins = balance };
        save.AddCoins(amount);
        Assert.Equal(expected, save.Coins);
    }

    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 101, false, 100)]
    [InlineData(100, -5, false, 100)]
    public void SpendingNeedsTheWholePrice(int balance, int price, bool spent, int left)
    {
        var save = new SaveData { Coins = balance };
        Assert.Equal(spent, save.TrySpendCoins(price));
        Assert.Equal(left, save.Coins);
    }
}
