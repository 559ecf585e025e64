/*
 * Seeds the signed-in user's balances on the backend before loading the profile, then settles so
 * the listeners have delivered them by the time a test gets the account.
 */
using Durak.Game.ServerData;

namespace Durak.Game.Tests.ServerData.Support;

/// <summary>A signed-in profile with known balances and the two request services.</summary>
public sealed class Account
{
    private Account(ServerFixture f, UserData user)
    {
        User = user;
        Coins = new AddCoinsRequest(f.Server, user, f.Tasks);
        Buy = new BuyItemRequest(f.Server, user);
    }

    public UserData User { get; }

    public AddCoinsRequest Coins { get; }

    public BuyItemRequest Buy { get; }

    public static Account Create(ServerFixture f, int coins = 1000, int crystals = 0)
    {
        // {me} becomes the current user's id, so the fixture must be signed in.
        f.SetServer("users/{me}/coins", coins);
        f.SetServer("users/{me}/hard_currency", crystals);
        var account = new Account(f, UserData.Load(f.Context));
        f.Settle();
        return account;
    }
}
