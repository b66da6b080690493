namespace KV.ES;

/// <summary>The saved account: the player's characters, which one is current, and account-wide fields.</summary>
public sealed class UserData
{
    [JsonMember] private List<MainCharacterData> mainCharacterDatas = new();
    [JsonMember, SavedRange(0)] private int lastTimePlayed;
    [JsonMember, SavedRange(1)] private int currentSelectId = 1;
    [JsonMember] private string lastVersionPlayed = string.Empty;
    [JsonMember, SavedRange(0)] private int lastTimeCheckNewDay;
    [JsonMember] private IapData iapData = new();
    [JsonMember] private AccountMetricData metricData = new();
    [JsonMember, SavedRange(0)] private int creationTime;
    [JsonMember] private string? userId;
    [JsonMember] private List<PurchaseInfo> purchaseInfos = new();
    [JsonMember, SavedRange(0)] private int playTime;
    [JsonMember] private List<LoginType> loginMethods = new();
    [JsonMember] private bool firstTimeEnterGame = true;
    [JsonMember, SavedRange(0)] private int lastSaveTime;
    [JsonMember] private CharacterPurchasedData CharacterPurchasedData = new();
    [JsonMember] private Dictionary<string, int>? conditionProgress;

    private List<int>? _legacyUnlocked;

    /// <summary>The unlocked heroes of saves older than the purchase record; read only, never written again.</summary>
    [JsonMember]
    private List<int>? unlockedCharacters
    {
        get => null;
        set => _legacyUnlocked = value;
    }

    /// <summary>The hero kinds (character numbers) the account has unlocked; a save written before it existed reads as none.</summary>
    /// <summary>The hero groups the account has pre-ordered, bought or unlocked.</summary>
    public IReadOnlyList<int> UnlockedCharacters => Purchased.Preorder;

    public void UnlockCharacter(int character) => Purchased.Add(character);

    private CharacterPurchasedData Purchased
    {
        get
        {
            CharacterPurchasedData ??= new CharacterPurchasedData();
            if (_legacyUnlocked is { } legacy)
            {
                _legacyUnlocked = null;
                foreach (var group in legacy) CharacterPurchasedData.Add(group);
            }
            return CharacterPurchasedData;
        }
    }

    public MainCharacterData? CurrentCharacter => mainCharacterDatas.FirstOrDefault(c => c.CreateId == currentSelectId);

    public int CurrentSelectId => currentSelectId;

    public IReadOnlyList<MainCharacterData> Characters => mainCharacterDatas;

    public void AddCharacter(MainCharacterData character)
    {
        character.SetCreateId(mainCharacterDatas.Count + 1);
        mainCharacterDatas.Add(character);
        currentSelectId = character.CreateId;
    }

    public void SelectCharacter(int createId)
    {
        if (mainCharacterDatas.Any(c => c.CreateId == createId)) currentSelectId = createId;
    }

    public void SetUserId(string id)
    {
        userId = id;
        foreach (var character in mainCharacterDatas) character.SetUserId(id);
    }

    public string? UserId => userId;

    /// <summary>Keeps the device's profile id in the account alone (the characters keep theirs), so a later run can tell when the settings lost it.</summary>
    public void RecordProfileId(string id) => userId = id;

    /// <summary>Every purchase of the account, oldest first.</summary>
    public IReadOnlyList<PurchaseInfo> PurchaseInfos => purchaseInfos ??= new();

    /// <summary>Keeps a purchase in the current character's list (when there is one) and in the account's.</summary>
    public void AddPurchaseInfo(PurchaseInfo purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        CurrentCharacter?.AddPurchaseInfo(purchase);
        (purchaseInfos ??= new()).Add(purchase);
    }

    public void AddLoginType(LoginType method)
    {
        if (!loginMethods.Contains(method)) loginMethods.Add(method);
    }

    public bool HasLoginType(LoginType method) => loginMethods.Contains(method);

    public void RaiseLastTimePlayed(int seconds)
    {
        if (seconds > lastTimePlayed) lastTimePlayed = seconds;
    }

    public int LastTimePlayed => lastTimePlayed;

    public void AddPlayTime(int seconds)
    {
        if (seconds >= 1) playTime += seconds;
    }

    public int PlayTime => playTime;
    public int PlayTimeMinutes => playTime / 60;

    public string LastVersionPlayed => lastVersionPlayed;
    public void SetLastVersionPlayed(string version) => lastVersionPlayed = version;

    public bool FirstTimeEnterGame => firstTimeEnterGame;
    public void SetFirstTimeEnterGame(bool value) => firstTimeEnterGame = value;

    public int CreationTime => creationTime;
    public void SetCreationTime(int seconds) => creationTime = seconds;

    public int LastSaveTime => lastSaveTime;
    public void SetLastSaveTime(int seconds) => lastSaveTime = seconds;

    public int LastTimeCheckNewDay => lastTimeCheckNewDay;
    public void SetLastTimeCheckNewDay(int day) => lastTimeCheckNewDay = day;

    public IapData IapData => iapData;

    /// <summary>The counts of the account's condition requirements, by requirement id; a save from before them reads as none.</summary>
    public Dictionary<string, int> ConditionProgress => conditionProgress ??= new(StringComparer.Ordinal);
    public AccountMetricData MetricData => metricData;
}

/// <summary>The hero groups an account has pre-ordered, bought or been given, each once, in the order they came.</summary>
public sealed class CharacterPurchasedData
{
    [JsonMember] private List<int> preorder = new();

    public IReadOnlyList<int> Preorder => preorder ??= new List<int>();

    public void Add(int groupId)
    {
        preorder ??= new List<int>();
        if (!preorder.Contains(groupId)) preorder.Add(groupId);
    }
}
