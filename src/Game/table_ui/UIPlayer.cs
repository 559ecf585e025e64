using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace BaseDurak.UI;

/// <summary>
/// One seat at the table: its hand, avatar, name and winnings, and the game flags the presenter,
/// the card input, the hints and the bank read. Opponents' seats also react to the table with emotions.
/// </summary>
public sealed partial class UIPlayer : Component
{
    // Seat winnings keep the stakes' digit pattern.
    public const string COINS_PATTERN = "### ###";

    private UIHand? _hand;
    private Avatar? _avatar;
    private Text? _name;
    private Text? _coins;
    private bool _privet;
    private UIPlayer _controlledPlayer = null!;
    private NamesGenerator _namesGenerator = null!;
    private UIRoom _table = null!;

    /// <summary>Scene data: the seat's hand and avatar, its labels (no name label on a seat that shows none) and its side.</summary>
    public void SetScene(UIHand hand, Avatar avatar, Text? name, Text? coins, bool leftSide = false)
    {
        _hand = hand;
        _avatar = avatar;
        _name = name;
        _coins = coins;
        LeftSide = leftSide;
    }

    /// <summary>The view is drawn for the left side of the table.</summary>
    public bool LeftSide { get; set; }

    /// <summary>How often this seat reacts; set by the presenter at every game start.</summary>
    public float EmojiMultipler { get; set; } = 1;

    /// <summary>Set when the human has just transferred; the table text consumes it.</summary>
    public bool AfterTransfer { get; set; }

    /// <summary>The seat's net gain of the game, written by the bank.</summary>
    public int Reward { get; set; }

    /// <summary>The seat's index in the room.</summary>
    public int Id { get; set; }

    /// <summary>The seat has said take.</summary>
    public bool Take { get; set; }

    /// <summary>The seat has finished.</summary>
    public bool Win { get; set; }

    /// <summary>The seat has passed.</summary>
    public bool Skip { get; set; }

    public Role Role { get; private set; }

    public bool IsControlledPlayer => _controlledPlayer == this;

    public int CardsCount => _hand?.Cells.Count ?? 0;

    public UIHand Hand => _hand ?? throw new InvalidOperationException($"{this} has no hand; SetScene was not called.");

    public Avatar Avatar => _avatar ?? throw new InvalidOperationException($"{this} has no avatar; SetScene was not called.");

    public string Name => _name?.Content ?? "";

    /// <summary>Where the bank flies this seat's coins.</summary>
    public SceneObject? CoinTransform => _coins?.Object;

    internal Text? CoinsLabel => _coins;

    internal bool Privet => _privet;

    public void Construct(UIPlayer controlledPlayer, NamesGenerator namesGenerator, UIRoom room, BotEmojiData botEmojiData)
    {
        _controlledPlayer = controlledPlayer;
        _namesGenerator = namesGenerator;
        _table = room;
        if (!IsControlledPlayer)
            SubscribeReactions(room, botEmojiData);
        // Already showing when it got its collaborators: it is dressed now, as it would have been on enable.
        if (IsActiveAndEnabled)
            Dress();
    }

    protected override void OnEnable()
    {
        _privet = false;
        if (_namesGenerator is not null)
            Dress();
    }

    /// <summary>The name a person's seat shows when its profile has none.</summary>
    public const string PERSON_NAME = "Игрок";

    /// <summary>
    /// At a table played by people: the name and portrait of the person at a seat (by <see cref="Id"/>) and whether
    /// the computer plays it for now, or null for a computer seat, which is dressed as ever.
    /// </summary>
    public Func<int, (string Name, string Portrait, bool StoodIn)?>? PersonDress { get; set; }

    /// <summary>
    /// At a table played by people: the name and portrait a computer seat (by <see cref="Id"/>) wears, the same for
    /// every client at the table, drawn from the names given; null where the seat is dressed at random as ever.
    /// </summary>
    public Func<int, NamesGenerator, (string Name, string Portrait)?>? ComputerDress { get; set; }

    /// <summary>A person plays this seat: it wears the person's profile and never reacts on its own.</summary>
    public bool IsPerson { get; private set; }

    // What the person's seat wears: the profile's name and portrait, or the defaults for what the profile lacks.
    private (string Name, string Portrait, bool StoodIn)? PersonHere() =>
        IsControlledPlayer || Id <= 0 || PersonDress?.Invoke(Id) is not { } person
            ? null
            : (person.Name.Length > 0 ? person.Name : PERSON_NAME, person.Portrait.Length > 0 ? person.Portrait : Avatar.DEFAULT_PORTRAIT, person.StoodIn);

    // A seat that stays shown keeps its name and portrait into the next game.
    private void Dress()
    {
        if (PersonHere() is { } person)
        {
            IsPerson = true;
            if (_name is not null)
                ProfileName.ShowIn(_name, person.Name);
            _avatar?.ChangeAvatar(person.Portrait);
            _avatar?.SetStoodIn(person.StoodIn);
            SetCoinsText(0);
            return;
        }

        if (IsPerson)
            _avatar?.SetStoodIn(false);
        IsPerson = false;
        if (_name is not null && _namesGenerator is not null && ComputerDress?.Invoke(Id, _namesGenerator) is { } fixedDress)
        {
            _name.Content = fixedDress.Name;
            _avatar?.ChangeAvatar(fixedDress.Portrait);
        }
        else if (_name is not null && _namesGenerator is not null)
        {
            var (names, avatars) = TakenAtTable();
            var (name, avatar) = _namesGenerator.GetRandomName(names, avatars);
            _name.Content = name;
            _avatar?.ChangeAvatar(avatar);
        }

        SetCoinsText(0);
    }

    /// <summary>
    /// A new game keeps the seats that stay shown; one that looks like another shown seat, or wears the human's
    /// portrait (changed since it sat down), dresses anew.
    /// </summary>
    internal void DressIfLookalike()
    {
        if (_name is null || _namesGenerator is null || !IsActiveAndEnabled)
            return;
        // A person's dress is the profile's, whatever the others wear; a seat a person has left is a computer's again.
        // A seat dressed at random before its person was known may look like the person by chance: it still becomes the person's.
        var person = PersonHere();
        if (person is not null || IsPerson)
        {
            if (person is not { } wears || !IsPerson || Name != ProfileName.Clean(wears.Name) || _avatar?.PortraitKey != wears.Portrait)
                Dress();
            else
                _avatar?.SetStoodIn(wears.StoodIn);
            return;
        }

        // The table decides a computer seat's dress online: it is worn whatever this client showed before.
        if (!IsControlledPlayer && Id > 0 && ComputerDress?.Invoke(Id, _namesGenerator) is { } fixedDress)
        {
            if (Name != fixedDress.Name || _avatar?.PortraitKey != fixedDress.Portrait)
                Dress();
            return;
        }

        var (names, avatars) = TakenAtTable();
        if (names.Contains(Name) || avatars.Contains(_avatar?.PortraitKey ?? ""))
            Dress();
    }

    // What the table shows already: the names and portraits of the other opponents shown, and the human's own.
    private (HashSet<string> Names, HashSet<string> Avatars) TakenAtTable()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var avatars = new HashSet<string>(StringComparer.Ordinal);
        if (_controlledPlayer._avatar?.PortraitKey is { Length: > 0 } own)
            avatars.Add(own);
        if (_controlledPlayer._avatar?.ProfileName is { Length: > 0 } ownName)
            names.Add(ownName);
        foreach (var seat in _table.Players)
        {
            if (seat == this || seat._name is null || !seat.IsActiveAndEnabled)
                continue;
            if (seat.Name.Length > 0)
                names.Add(seat.Name);
            if (seat._avatar?.PortraitKey is { Length: > 0 } key)
                avatars.Add(key);
        }

        return (names, avatars);
    }

    public void SetRole(Role role)
    {
        Role = role;
        _avatar?.SetRole(role);
    }

    public void SetTextStatus(TextStatus status)
    {
        Take = false;
        Win = false;
        Skip = false;
        switch (status)
        {
            case TextStatus.Beaten:
            case TextStatus.Pass:
                Skip = true;
                break;
            case TextStatus.Take:
                Take = true;
                break;
            case TextStatus.Win:
                Win = true;
                break;
        }

        _avatar?.SetStatus(status);
    }

    /// <summary>"+12 345" for a gain, "−12 345" for a loss, hidden for nothing.</summary>
    public static string FormatCoins(int coins) => GameNumbers.Signed(coins);

    public void SetCoinsText(int coins)
    {
        if (_coins is null)
            return;
        _coins.Object.SetActive(coins != 0);
        _coins.Content = coins == 0 ? "" : FormatCoins(coins);
    }

    public void Clear()
    {
        SetRole(Role.None);
        SetTextStatus(TextStatus.None);
        _hand?.Clear();
        _avatar?.HideHat();
        SetCoinsText(0);
    }
}
