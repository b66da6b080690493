/*
 * Saves one user's record to a cloud tree and loads it back, and keeps a separate index of when
 * each id last saved. Saving turns the record into a JSON tree, copies the parts named by a
 * template out as text, removes them from the tree, then runs a promise chain: read the counter,
 * write the base data, write the parts, move the counter. Loading reads the counter and then the
 * snapshot it names. The counter and snapshot path of a running save sit in fields that the
 * chain's callbacks share, so one instance must finish a save before it starts another.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

using AccountRecord = KV.ES.UserData;

namespace KV.Feature.ST;

/// <summary>The steps of a cloud save, reported in this order.</summary>
public enum SaveStep
{
    /// <summary>
    /// Even values open a step and odd ones close it, so value / 2 + 1 gives the step number: 12
    /// and 13 both give 7. A step that fails reports its Begin value but not its End value.
    /// </summary>
    step_1__BeginSerializeUserData = 0,
    step_1__EndSerializeUserData = 1,
    step_2__BeginDeserializeUserData = 2,
    step_2__EndDeserializeUserData = 3,
    step_3__BeginExtractComponentData = 4,
    step_3__EndExtractComponentData = 5,
    step_4__BeginRemoveComponentData = 6,
    step_4__EndRemoveComponentData = 7,
    step_5__BeginGetNextCounter = 8,
    step_5__EndGetNextCounter = 9,
    step_6__BeginSaveBaseData = 10,
    step_6__EndSaveBaseData = 11,
    step_7__BeginSaveComponent = 12,
    step_7__EndSaveComponent = 13,
    step_8__BeginSwitchToNewCounter = 14,
    step_8__EndSwitchToNewCounter = 15,
}

/// <summary>A cloud load that failed, with the outcome the player is shown.</summary>
public sealed class StorageException(CloudErrorCode code, string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>
    /// Lets a caller pick the player's message without reading the exception text. A save can
    /// reject with this type too, because it reads the counter through the same method as a load;
    /// its failed writes reject with InvalidOperationException instead.
    /// </summary>
    public CloudErrorCode Code { get; } = code;
}

/// <summary>
/// One user's record in the cloud database, for one save or load. A save writes a whole new snapshot under the
/// next counter (the large parts of the record, its components, as their own nodes beside the base data), then
/// points the counter at it and drops the previous snapshot: a save that stops half-way leaves the counter on
/// the snapshot before, which still loads. Progress texts go to the progress callback, the steps of a save to
/// its step callback.
/// </summary>
public sealed class Storage
{
    /// <summary>
    /// The parts of the serialised record written as nodes of their own: true marks one; an array holds one
    /// template per main character; an object marks members of that member.
    /// </summary>
    public const string ComponentTemplate = """
        {"mainCharacterDatas":[CHARACTER,CHARACTER,CHARACTER,CHARACTER],"iapData":true}
        """;

    /// <summary>
    /// Replaces each CHARACTER word in the default template. It marks 5 members directly and 9
    /// inside inventoryData, so 4 full characters plus iapData come to 57 separate component
    /// writes.
    /// </summary>
    private const string CharacterTemplate = """
        {"bossModeData":true,
         "inventoryData":{"equipmentCollectDatas":true,"equipmentCollectDatas2":true,"equipmentCollectDatas3":true,"gemCollectDatas":true,"gemCollectDatas2":true,"gemCollectDatas3":true,"shardCollectDatas":true,"shardCollectDatas2":true,"shardCollectDatas3":true},
         "worldMapData":true,"dailyLoginData":true,"towerModeData":true,"secretMissionData":true}
        """;

    private const string RootPath = "userData/";

    private readonly ICloudDatabase _database;
    private readonly string _userId;
    private readonly JsonObject _template;
    private readonly string _root;
    private readonly string _dataPath;
    private readonly string _userPath;
    private readonly string _countPath;
    private readonly Action<string>? _progress;

    // The save in flight.
    private Action<SaveStep>? _onStep;
    /// <summary>
    /// Kept from the start of Save until its last callback, which hands it to the last-update index
    /// once the new counter is stored.
    /// </summary>
    private int _saveTime;
    private int _counter;
    private string _snapshotPath = string.Empty;
    /// <summary>
    /// Restarted by each Save and stopped when the chain ends either way, so the logged time covers
    /// serialising through the counter switch but not the clean-up afterwards.
    /// </summary>
    private readonly Stopwatch _stopwatch = new();

    public Storage(ICloudDatabase database, string userId, Action<string>? progress, string? template = null)
    {
        _database = database;
        _userId = userId;
        _progress = progress;
        // The CHARACTER word is expanded in the default template alone; a template passed in must
        // already be complete JSON.
        _template = ParseTemplate(template ?? ComponentTemplate.Replace("CHARACTER", CharacterTemplate, StringComparison.Ordinal));
        // For user id u1 the paths become userData, userData/data, userData/data/u1 and
        // userData/data/u1/count. The count node is thus a sibling of the numbered snapshots.
        _root = RootPath.TrimEnd('/');
        _dataPath = _root + "/data";
        _userPath = _dataPath + "/" + userId;
        _countPath = _userPath + "/count";
    }

    /// <summary>
    /// Malformed text throws from the parser itself; text that is valid JSON but not an object,
    /// such as an array or null, ends in the ArgumentException.
    /// </summary>
    private static JsonObject ParseTemplate(string text) =>
        JsonNode.Parse(text) as JsonObject ?? throw new ArgumentException("The component template is not a JSON object");

    /// <summary>
    /// With no progress callback the term is not even resolved, since a null-conditional call skips
    /// its arguments.
    /// </summary>
    private void Report(string term) => _progress?.Invoke(LocalizedTerms.Resolve(term));

    /// <summary>
    /// The callback runs inline, so the save does not go on to its next step until it returns.
    /// </summary>
    private void Step(SaveStep step) => _onStep?.Invoke(step);

    /// <summary>
    /// Saves the whole record. Serialising and splitting it throw here, before any cloud call; the promise
    /// rejects with the first cloud failure, the counter then still naming the snapshot before.
    /// </summary>
    public IPromise Save(AccountRecord userData, int saveTime, Action<SaveStep>? onStep)
    {
        Log.Info("Storage:Save()");
        Report("PACKING_DATA");
        var promise = new Promise();
        _onStep = onStep;
        _saveTime = saveTime;
        _stopwatch.Restart();

        Step(SaveStep.step_1__BeginSerializeUserData);
        // Going through text gives a tree of its own, so the removals below change that tree and
        // leave the caller's record untouched.
        var text = CloudStorage.Serialize(userData);
        Step(SaveStep.step_1__EndSerializeUserData);
        Step(SaveStep.step_2__BeginDeserializeUserData);
        var tree = JsonNode.Parse(text) as JsonObject ?? throw new InvalidOperationException("The user record did not serialise to an object");
        Step(SaveStep.step_2__EndDeserializeUserData);
        Step(SaveStep.step_3__BeginExtractComponentData);
        // Extraction has to come before removal: it stores each part as text, which survives when
        // the node is then dropped from the tree. In the reverse order the parts would be in
        // neither place.
        var components = ExtractComponentData(tree);
        Step(SaveStep.step_3__EndExtractComponentData);
        Step(SaveStep.step_4__BeginRemoveComponentData);
        RemoveComponentData(tree);
        Step(SaveStep.step_4__EndRemoveComponentData);

        Report("CONNECTING_TO_SERVER");
        Step(SaveStep.step_5__BeginGetNextCounter);
        // Each link starts after the one before it has succeeded, and a rejection skips straight
        // to the failure handler at the end. With a stored count of 7, the save writes under 8,
        // sets count to 8 and then removes 7.
        GetNextCounter()
            .Then(counter =>
            {
                _counter = counter;
                Step(SaveStep.step_5__EndGetNextCounter);
                _snapshotPath = _userPath + "/" + counter.ToString(CultureInfo.InvariantCulture);
                Report("SAVING_DATA_1");
                Step(SaveStep.step_6__BeginSaveBaseData);
                // The components' paths lie below this same snapshot path, so they wait for the
                // base data; a base write that replaces its whole node would wipe components
                // written earlier.
                return SetJson(_snapshotPath, tree.ToJsonString(), "BaseData phase");
            })
            .Then(() =>
            {
                Step(SaveStep.step_6__EndSaveBaseData);
                Report("SAVING_DATA_2");
                Step(SaveStep.step_7__BeginSaveComponent);
                // The component writes are started together, and the counter moves only after all
                // of them succeed. If one fails, count stays at 7 and the next save computes 8
                // again, reusing the same snapshot path.
                return Promise.All(components.Select(c => SetJson(_snapshotPath + "/" + c.Key, c.Value, "ComponentData phase")).ToList());
            })
            .Then(() =>
            {
                Step(SaveStep.step_7__EndSaveComponent);
                Report("UPDATING_METADATA");
                Step(SaveStep.step_8__BeginSwitchToNewCounter);
                // This is the moment the save takes effect: until count changes, a load still
                // follows the old number to the old snapshot.
                return SwitchToNewCounter(_countPath, _counter);
            })
            .Done(() =>
            {
                Step(SaveStep.step_8__EndSwitchToNewCounter);
                _stopwatch.Stop();
                Report("CLEARING_OLD_DATA");
                Log.Info("success");
                Log.Info("Saving takes " + _stopwatch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + " millis");
                var old = _userPath + "/" + (_counter - 1).ToString(CultureInfo.InvariantCulture);
                // The old snapshot goes only after the switch, when count no longer names it. A
                // failed removal is logged and the save still succeeds. A first save has counter
                // 1, so it asks to remove path 0, which no save writes.
                _database.Remove(old).Done(() => { }, e => Log.Warning("Storage: cannot remove the old snapshot '" + _database.Location(old) + "': " + e.Message));
                UpdateLastUpdate(_saveTime);
                // Resolved without waiting for the removal or the index update, so a caller must
                // not assume that either has finished.
                promise.Resolve();
            }, e =>
            {
                // Nothing is rolled back here: nodes already written under the new number stay,
                // and the caller receives the first error of the chain.
                _stopwatch.Stop();
                Log.Warning("failed");
                Log.Info("Saving takes " + _stopwatch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + " millis");
                Log.Warning("Storage: " + e.GetType().Name + ": " + e.Message);
                promise.Reject(e);
            });
        return promise;
    }

    /// <summary>
    /// Wraps a failed write in an exception that names the full location and the phase, with the
    /// cause as its inner exception. The phase is used for that message alone.
    /// </summary>
    private IPromise SetJson(string path, string json, string phase)
    {
        var location = _database.Location(path);
        Log.Info("Storage:SetJson() " + location);
        var promise = new Promise();
        _database.WriteJson(path, json).Done(() =>
        {
            Log.Info("Storage:SetJson() receive response " + location);
            Log.Info("Storage:SetJson() task success " + location);
            promise.Resolve();
        }, e =>
        {
            Log.Info("Storage:SetJson() receive response " + location);
            Log.Warning("Storage:SetJson() task failed " + location);
            promise.Reject(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Cannot set '{0}' ({1})", location, phase), e));
        });
        return promise;
    }

    /// <summary>Points the count node at the counter.</summary>
    public IPromise SwitchToNewCounter(string countPath, int counter)
    {
        Log.Info("Storage:SwitchToNewCounter()");
        var promise = new Promise();
        // Stored as a JSON number because ReadCounter rejects every other kind of value.
        _database.SetValue(countPath, JsonValue.Create(counter)).Done(() =>
        {
            Log.Info("Storage:SwitchToNewCounter() receive response");
            Log.Info("Storage:SwitchToNewCounter(): task success");
            promise.Resolve();
        }, e =>
        {
            Log.Info("Storage:SwitchToNewCounter() receive response");
            Log.Warning("Storage:SwitchToNewCounter(): task failed");
            promise.Reject(new InvalidOperationException(
                string.Format(CultureInfo.InvariantCulture, "Cannot switch to new counter '{0}'", _database.Location(countPath)), e));
        });
        return promise;
    }

    /// <summary>The stored counter plus one (1 when the user never saved).</summary>
    public IPromise<int> GetNextCounter() => ReadCounter().Then(counter =>
    {
        // Computing the next number reserves nothing: until SwitchToNewCounter stores it, a second
        // call returns the same one.
        Report("READING_METADATA");
        return counter + 1;
    });

    /// <summary>
    /// Shared by saving and loading. It resolves to the stored number, or to 0 when there is none,
    /// and rejects with separate codes for a failed read and for a value that is not a usable
    /// number.
    /// </summary>
    private IPromise<int> ReadCounter()
    {
        Log.Info("Storage:Counter()");
        var promise = new Promise<int>();
        _database.Read(_countPath).Done(snapshot =>
        {
            Log.Info("Storage:Counter():receive response");
            // No count node means no finished save. The 0 then makes GetNextCounter return 1 and
            // makes Load reject with NO_DATA.
            if (!snapshot.Exists || snapshot.Value is null)
            {
                Log.Info("Storage:Counter():response null/empty");
                promise.Resolve(0);
                return;
            }
            Log.Info("Storage:Counter():parse response");
            if (snapshot.Value is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<long>(out var counter))
            {
                // The cast does not throw on a value beyond the int range but keeps its low 32
                // bits, so 4294967297 would come back as 1.
                promise.Resolve(unchecked((int)counter));
                return;
            }
            Log.Warning("Storage:Counter():parse response exception");
            promise.Reject(new StorageException(CloudErrorCode.ERROR_PARSE_COUNTER_RESPONSE, "Error parse counter response",
                new FormatException("The counter is " + snapshot.Value.GetValueKind())));
        }, e =>
        {
            Log.Warning("Storage:Counter():task unsuccessful");
            promise.Reject(new StorageException(CloudErrorCode.UNSUCCESSFULLY_READ_COUNTER,
                string.Format(CultureInfo.InvariantCulture, "Cannot read counter '{0}'", _database.Location(_countPath)), e));
        });
        return promise;
    }

    /// <summary>The snapshot the user's counter names.</summary>
    public IPromise<AccountRecord> Load()
    {
        Log.Info("Storage:Load()");
        Report("CONNECTING_TO_SERVER");
        // The counter is an int, so this picks the overload that takes one. A failed counter read
        // skips it and reaches the caller with its own code.
        return ReadCounter().Then(Load);
    }

    /// <summary>The snapshot under the counter.</summary>
    public IPromise<AccountRecord> Load(int counter)
    {
        Log.Info("Storage:Load(counter)");
        var promise = new Promise<AccountRecord>();
        // Zero is what ReadCounter gives for a user without saves, so it is turned down here
        // without a cloud call.
        if (counter == 0)
        {
            promise.Reject(new StorageException(CloudErrorCode.NO_DATA, "No data available"));
            return promise;
        }
        Report("LOADING_DATA");
        var path = _userPath + "/" + counter.ToString(CultureInfo.InvariantCulture);
        // The components were written below this path under their original member names, so one
        // read brings back base data and components as a single tree that needs no joining.
        _database.Read(path).Done(snapshot =>
        {
            Log.Info("Storage:Load(int counter): receive response");
            if (!snapshot.Exists || snapshot.Value is null)
            {
                Log.Warning("Storage:Load(int counter): task result null/empty");
                promise.Reject(new StorageException(CloudErrorCode.NULL_OR_EMPTY_USER_DATA_RESPONSE,
                    string.Format(CultureInfo.InvariantCulture, "Cannot read user data for counter '{0}' because null Result", counter)));
                return;
            }
            Log.Info("Storage:Load(int counter): parse response");
            AccountRecord record;
            // The try covers the parsing alone. Resolving stays outside it, so an exception from a
            // caller's own handler is not mistaken for unreadable user data.
            try
            {
                record = CloudStorage.Deserialize(snapshot.RawJson);
            }
            catch (Exception e)
            {
                Log.Warning("Storage:Load(int counter): parse response exception " + e.GetType().Name);
                promise.Reject(new StorageException(CloudErrorCode.ERROR_PARSE_USER_DATA_RESPONSE, "Cannot parse user data", e));
                return;
            }
            promise.Resolve(record);
        }, e =>
        {
            Log.Warning("Storage:Load(int counter): task unsuccessful");
            promise.Reject(new StorageException(CloudErrorCode.UNSUCCESSFULLY_READ_USER_DATA,
                string.Format(CultureInfo.InvariantCulture, "Cannot read user data '{0}'", _database.Location(path)), e));
        });
        return promise;
    }

    /// <summary>The component parts of the serialised record, by path below the snapshot, as JSON text; the tree is left as it was.</summary>
    public Dictionary<string, string> ExtractComponentData(JsonObject tree)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in tree)
        {
            // Members the template does not mention stay in the base data. Because the loop
            // follows the tree, a top-level member that the template names but the record lacks is
            // passed over without a log entry.
            if (!_template.TryGetPropertyValue(key, out var shape) || shape is null) continue;
            if (IsTrue(shape))
            {
                map[key] = Text(value);
                continue;
            }
            // An empty array yields no parts and stays in the base data; RemoveComponentData
            // applies the same test.
            if (shape is not JsonArray elements || value is not JsonArray { Count: > 0 } records) continue;
            // Stops the save before any cloud call when there are more entries than templates, for
            // example 5 characters against 4. Otherwise the fifth would stay unsplit in the base
            // data.
            if (records.Count > elements.Count)
                throw new InvalidOperationException("The user record holds " + records.Count + " entries of '" + key + "', more than the " + elements.Count + " the cloud save splits");
            for (var j = 0; j < records.Count; j++)
            {
                if (elements[j] is not JsonObject element) continue;
                // An entry that is not an object becomes null here, and each member marked for it
                // is then logged as missing instead of throwing.
                var record = records[j] as JsonObject;
                var prefix = key + "/" + j.ToString(CultureInfo.InvariantCulture) + "/";
                foreach (var (member, memberShape) in element)
                {
                    if (memberShape is null) continue;
                    if (IsTrue(memberShape))
                    {
                        // A member present with a null value still counts as found and is stored
                        // as the text null; an absent one is logged and skipped.
                        if (record is not null && record.TryGetPropertyValue(member, out var part)) map[prefix + member] = Text(part);
                        else Missing(member);
                    }
                    else if (memberShape is JsonObject inner)
                    {
                        if (record is null || !record.TryGetPropertyValue(member, out var holder))
                        {
                            Missing(member);
                            continue;
                        }
                        // One level deeper the path gains a segment, as in
                        // mainCharacterDatas/2/inventoryData/gemCollectDatas.
                        foreach (var (name, flag) in inner)
                        {
                            if (flag is null || !IsTrue(flag)) continue;
                            if (holder is JsonObject holderObject && holderObject.TryGetPropertyValue(name, out var part)) map[prefix + member + "/" + name] = Text(part);
                            else Missing(name);
                        }
                    }
                }
            }
        }
        return map;
    }

    /// <summary>Takes the component parts out of the tree, leaving the base data.</summary>
    public void RemoveComponentData(JsonObject tree)
    {
        // Walks the template rather than the tree, since removing members from an object while
        // enumerating it throws. Its tests must match those of ExtractComponentData: a part
        // removed but not extracted would be lost, and one extracted but not removed would be
        // written twice.
        foreach (var (key, shape) in _template)
        {
            if (shape is null) continue;
            if (IsTrue(shape))
            {
                tree.Remove(key);
                continue;
            }
            if (shape is not JsonArray elements || tree[key] is not JsonArray { Count: > 0 } records) continue;
            for (var j = 0; j < records.Count && j < elements.Count; j++)
            {
                if (elements[j] is not JsonObject element || records[j] is not JsonObject record) continue;
                foreach (var (member, memberShape) in element)
                {
                    if (memberShape is null) continue;
                    // A holder such as inventoryData stays in the base data with its unmarked
                    // members, even if that leaves it empty.
                    if (IsTrue(memberShape)) record.Remove(member);
                    else if (memberShape is JsonObject inner && record[member] is JsonObject holder)
                        foreach (var (name, flag) in inner)
                            if (flag is not null && IsTrue(flag)) holder.Remove(name);
                }
            }
        }
    }

    private static bool IsTrue(JsonNode node) => node.GetValueKind() == JsonValueKind.True;

    /// <summary>
    /// System.Text.Json represents a JSON null as a null node, hence the literal text for it.
    /// </summary>
    private static string Text(JsonNode? node) => node?.ToJsonString() ?? "null";

    private static void Missing(string key) => Log.Error("User data does not contain entry with key " + key);

    /// <summary>Moves the user's entry of the last-update index from its old save time to this one; nothing waits for it.</summary>
    private void UpdateLastUpdate(int saveTime) => LastUpdateIndex.Update(_database, _root, _userId, saveTime);
}

/// <summary>
/// The last-update index under a root of the cloud tree ("{root}/lastUpdate/timeById/{id}" the time of the id's
/// last save, "{root}/lastUpdate/idByTime/{time}/{id}" true): after a save the id's entry moves from its old time
/// to the new one in three calls (read, remove the old entry, update both). Nothing waits for it; a failure is
/// logged. The user records and the tower's published records keep one each.
/// </summary>
public static class LastUpdateIndex
{
    /// <summary>
    /// If u1 moves from time 100 to 250, idByTime/100/u1 is removed, then idByTime/250/u1 becomes
    /// true and timeById/u1 becomes 250.
    /// </summary>
    public static void Update(ICloudDatabase database, string root, string id, int saveTime)
    {
        var byId = root + "/lastUpdate/timeById/" + id;
        var read = new Promise<CloudNodeSnapshot>();
        database.Read(byId).Done(read.Resolve, e =>
            read.Reject(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Cannot read last update time '{0}'", database.Location(byId)), e)));
        read.Then(snapshot =>
            {
                // An id without a stored numeric time has no old entry to find, so the chain goes
                // straight to the update.
                if (snapshot.Value is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<long>(out var old))
                {
                    var oldEntry = root + "/lastUpdate/idByTime/" + old.ToString(CultureInfo.InvariantCulture) + "/" + id;
                    // Removal must come before the update: when the old and new times are equal
                    // both use the same path, and the reverse order would delete the fresh entry.
                    // A failed removal skips the update, so both entries keep the old time.
                    return Rethrow(database, database.SetValue(oldEntry, null), "Cannot remove last update time '{0}'", oldEntry);
                }
                return Promise.Resolved();
            })
            .Then(() => database.UpdateChildren(root + "/lastUpdate", new Dictionary<string, JsonNode?>(StringComparer.Ordinal)
            {
                ["idByTime/" + saveTime.ToString(CultureInfo.InvariantCulture) + "/" + id] = JsonValue.Create(true),
                ["timeById/" + id] = JsonValue.Create(saveTime),
            }))
            .Done(() => { }, e => Log.Warning("Storage: the last update index was not updated: " + e.Message));
    }

    /// <summary>
    /// Replaces a step's error with one that names the node, keeping the cause inside. The message
    /// needs a {0} placeholder for the location.
    /// </summary>
    private static IPromise Rethrow(ICloudDatabase database, IPromise step, string message, string path)
    {
        var promise = new Promise();
        step.Done(promise.Resolve, e => promise.Reject(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, message, database.Location(path)), e)));
        return promise;
    }
}
