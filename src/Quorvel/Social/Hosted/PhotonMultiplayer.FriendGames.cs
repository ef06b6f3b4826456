using QK_Social.Hosted;
using Quorvel;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Online.Contracts;

namespace QK_Social.QK_Multiplayer;

// Turn-based friend games: a group (membership and invitation) and a shared group of the same id holding the
// game record under "data". Record writes are conditional on the version read, so two players writing close
// together never overwrite each other: a refused write reads the record again, merges and writes again.
public partial class PhotonMultiplayer : IFriendGameInvitations, IFriendGameLister, IFriendGameGroups
{
    /// <summary>The kinds of entity keys of the groups interface; their lower-cased names are the key types.</summary>
    public enum EntityType
    {
        Namespace = 0,
        Title = 1,
        Master_player_account = 2,
        Title_player_account = 3,
        Character = 4,
        Group = 5,
        Service = 6,
    }

    /// <summary>An entity key: an id and its type's text.</summary>
    public readonly record struct EntityKey(string Id, string Type);

    public static EntityKey EntityKeyMaker(string entityId, EntityType type) => new(entityId, type.ToString().ToLowerInvariant());

    public static EntityKey AuthEntityKeyMaker(string entityId, EntityType type) => EntityKeyMaker(entityId, type);

    /// <summary>Writes of one record tried before giving up when the other player keeps writing in between.</summary>
    public const int MaxRecordWrites = 5;

    /// <summary>The version of each shared group's data as last read or written here.</summary>
    readonly Dictionary<string, long> recordVersions = new(StringComparer.Ordinal);

    /// <summary>Error 1123 marks the backend unreachable; the error is logged and the failure callback called.</summary>
    static void Failed(BackendError error, Action? onFail)
    {
        HostedBackend.HandleError(error);
        Log.Error(error.ErrorMessage);
        onFail?.Invoke();
    }

    static Dictionary<string, string?> Upload(IReadOnlyDictionary<string, string> data) =>
        data.ToDictionary(e => e.Key, e => (string?)e.Value, StringComparer.Ordinal);

    // Creating a game --------------------------------------------------------------------------------------

    /// <summary>Creates the group, invites the friend's entity, creates the shared group with both players and writes the new record; a failed step undoes the earlier ones.</summary>
    public void CreateAsyncGame(string me, string enemy, string groupName, Action? onSuccess, Action? onFail)
    {
        Api.CreateGroup(groupName, group =>
        {
            string id = group.GroupId;
            void DeleteGroupToo(BackendError error)
            {
                Failed(error, null);
                DeleteGroup(id);
                onFail?.Invoke();
            }
            void DeleteBoth(BackendError error)
            {
                Failed(error, null);
                DeleteGroup(id);
                DeleteSharedGroup(id);
                onFail?.Invoke();
            }
            Api.GetTitleEntity(enemy, entity =>
                Api.InviteToGroup(id, EntityKeyMaker(entity.EntityId, EntityType.Title_player_account).Id, _ =>
                    Api.CreateSharedGroup(id, _ =>
                    {
                        recordVersions[id] = 0;
                        Api.AddSharedGroupMembers(id, new[] { enemy }, _ =>
                        {
                            var record = new FriendGameData { ID = id, name = groupName, moves = new List<byte[]>(), completed = false, Player1 = me, Player2 = enemy };
                            SendAsyncGameData(id, enemy, record.ToDict(), () =>
                            {
                                HostedBackend.Reachable();
                                Global.friendGames[id] = record;
                                Global.friendGameData = record;
                                SendAsyncInv(groupName, enemy);
                                onSuccess?.Invoke();
                            }, () =>
                            {
                                DeleteGroup(id);
                                DeleteSharedGroup(id);
                                onFail?.Invoke();
                            });
                        }, DeleteBoth);
                    }, DeleteGroupToo),
                DeleteGroupToo),
            DeleteGroupToo);
        }, error => Failed(error, onFail));
    }

    /// <summary>Finds a friend game's group by name (only a member or an invited player sees it) and answers its id.</summary>
    public void CheckRoomCreated(string groupName, Action<string>? onSuccess, Action? onFail) => Api.GetGroupByName(groupName, group =>
    {
        HostedBackend.Reachable();
        onSuccess?.Invoke(group.GroupId);
    }, error => Failed(error, onFail));

    // The record -------------------------------------------------------------------------------------------

    /// <summary>
    /// Writes the record. The write is conditional on the version last read; when the other player wrote in
    /// between, the stored record is read again and merged with this one (moves are only ever appended, the
    /// completion and leave flags only ever set) and the merge is written. <paramref name="enemy"/> is not used.
    /// </summary>
    public void SendAsyncGameData(string id, string enemy, Dictionary<string, string> data, Action? onSuccess, Action? onFail)
    {
        Log.Error("Sending Data!!");
        WriteRecord(id, new Dictionary<string, string>(data, StringComparer.Ordinal), 1, onSuccess, onFail);
    }

    void WriteRecord(string id, Dictionary<string, string> data, int attempt, Action? onSuccess, Action? onFail)
    {
        if (!recordVersions.TryGetValue(id, out long version))
        {
            ReadThenWrite(id, data, attempt, onSuccess, onFail);
            return;
        }
        Api.UpdateSharedGroupData(id, Upload(data), version, answer =>
        {
            recordVersions[id] = answer.Version;
            HostedBackend.Reachable();
            onSuccess?.Invoke();
        }, error =>
        {
            if (error.Error == ErrorCodes.DataVersionMismatch && attempt < MaxRecordWrites)
            {
                Log.Info($"The record of game {id} changed since it was read; merging");
                recordVersions.Remove(id);
                ReadThenWrite(id, data, attempt + 1, onSuccess, onFail);
                return;
            }
            Failed(error, onFail);
        });
    }

    void ReadThenWrite(string id, Dictionary<string, string> data, int attempt, Action? onSuccess, Action? onFail) =>
        Api.GetSharedGroupData(id, stored =>
        {
            recordVersions[id] = stored.Version;
            WriteRecord(id, MergeRecords(data, stored.Data), attempt, onSuccess, onFail);
        }, error => Failed(error, onFail));

    /// <summary>
    /// The record to write over <paramref name="stored"/>: the longer of the two move lists when one begins with the
    /// other (a record whose moves disagree with the stored ones keeps the stored moves), each flag set when either
    /// has it. A side that cannot be read leaves the other as it is.
    /// </summary>
    public static Dictionary<string, string> MergeRecords(Dictionary<string, string> local, IReadOnlyDictionary<string, string> stored)
    {
        if (!stored.ContainsKey("data")) return local;
        FriendGameData mine, theirs;
        try
        {
            mine = FriendGameData.FromDict(local);
        }
        catch (InvalidDataException ex)
        {
            Log.Error("The record to write could not be read; it is written as it is", ex);
            return local;
        }
        try
        {
            theirs = FriendGameData.FromDict(new Dictionary<string, string>(stored, StringComparer.Ordinal));
        }
        catch (InvalidDataException ex)
        {
            Log.Error("The stored record could not be read; it is replaced", ex);
            return local;
        }

        var merged = new FriendGameData
        {
            ID = theirs.ID ?? mine.ID,
            name = theirs.name ?? mine.name,
            Player1 = theirs.Player1 ?? mine.Player1,
            Player2 = theirs.Player2 ?? mine.Player2,
            completed = mine.completed || theirs.completed,
            Player1Leave = mine.Player1Leave || theirs.Player1Leave,
            Player2Leave = mine.Player2Leave || theirs.Player2Leave,
        };
        if (StartsWith(mine.moves, theirs.moves))
        {
            merged.moves = mine.moves;
            merged.lastMove = mine.lastMove;
        }
        else
        {
            if (!StartsWith(theirs.moves, mine.moves))
                Log.Error($"The moves of game {theirs.ID} disagree with the stored ones; the stored moves are kept");
            merged.moves = theirs.moves;
            merged.lastMove = theirs.lastMove;
        }
        return merged.ToDict();
    }

    static bool StartsWith(List<byte[]> moves, List<byte[]> prefix)
    {
        if (prefix.Count > moves.Count) return false;
        for (int i = 0; i < prefix.Count; i++)
            if (!moves[i].AsSpan().SequenceEqual(prefix[i])) return false;
        return true;
    }

    /// <summary>Reads a game's record as a text-to-text table.</summary>
    public void GetAsyncGameData(string id, Action<Dictionary<string, string>>? onSuccess, Action? onFail) => Api.GetSharedGroupData(id, answer =>
    {
        recordVersions[id] = answer.Version;
        HostedBackend.Reachable();
        onSuccess?.Invoke(new Dictionary<string, string>(answer.Data, StringComparer.Ordinal));
    }, error => Failed(error, onFail));

    /// <summary>Accepts the invitation to the group as the local player.</summary>
    public void OnInviteToAsyncGame(string id, Action? onSuccess, Action? onFail) =>
        Api.AcceptGroupInvitation(id, EntityKeyMaker(client.UserId ?? OwnId(), EntityType.Master_player_account).Id, _ =>
        {
            HostedBackend.Reachable();
            onSuccess?.Invoke();
        }, error => Failed(error, onFail));

    public void DeleteSharedGroup(string id) => Api.DeleteSharedGroup(id, _ =>
    {
        recordVersions.Remove(id);
        HostedBackend.Reachable();
        Log.Info("Group " + id + " has been removed");
    }, error => Failed(error, null));

    public void DeleteGroup(string id) => Api.DeleteGroup(id, _ =>
    {
        HostedBackend.Reachable();
        Log.Info("Group " + id + " has been removed");
    }, error => Failed(error, null));

    public void RemoveGroup(string id)
    {
        DeleteGroup(id);
        DeleteSharedGroup(id);
    }

    // Listing ----------------------------------------------------------------------------------------------

    /// <summary>The names of the groups the player belongs to, in the server's order.</summary>
    public void GetFriendGames(Action<List<string>>? onSuccess, Action? onFail) => Api.ListMemberships(answer =>
    {
        if (answer.Groups.Count == 0)
        {
            onSuccess?.Invoke(new List<string>());
            return;
        }
        HostedBackend.Reachable();
        onSuccess?.Invoke(answer.Groups.Select(g => g.GroupName).ToList());
    }, error => Failed(error, onFail));

    /// <summary>Reads the record of every group the player belongs to; each read counts once, found or not.</summary>
    public void CheckFriendGames(Action<string, Dictionary<string, string>> onGame, Action onSuccess, Action onFail) =>
        Api.ListMemberships(answer => ForEachGroup(answer.Groups, (id, counted) => GetAsyncGameData(id, data =>
        {
            onGame(id, data);
            counted();
        }, counted), onSuccess), error => Failed(error, onFail));

    /// <summary>Accepts every pending invitation and reads each game; each invitation counts once, either way.</summary>
    public void CheckFriendGamesIncoming(Action<string, Dictionary<string, string>> onGame, Action onSuccess, Action onFail) =>
        Api.ListInvitations(answer => ForEachGroup(answer.Groups, (id, counted) => AcceptInvitation(id, onGame, counted, counted), onSuccess),
            error => Failed(error, onFail));

    /// <summary>
    /// Starts <paramref name="each"/> for every group; each calls its count action once when it ends either way.
    /// With no group, <paramref name="onSuccess"/> at once; otherwise after the last count, the service reachable.
    /// </summary>
    static void ForEachGroup(IReadOnlyList<GroupInfo> groups, Action<string, Action> each, Action onSuccess)
    {
        if (groups.Count == 0)
        {
            onSuccess();
            return;
        }
        int count = 0;
        void Counted()
        {
            if (++count != groups.Count) return;
            HostedBackend.Reachable();
            onSuccess();
        }
        foreach (var group in groups) each(group.GroupId, Counted);
    }

    /// <summary>Accepts the invitation to the group and reads its record: with a record, the game and then success; a failed read, success only.</summary>
    public void AcceptInvitation(string group, Action<string, Dictionary<string, string>>? onGame, Action? onSucccess, Action? onFail) =>
        Api.AcceptGroupInvitation(group, null, _ =>
            Api.GetSharedGroupData(group, answer =>
            {
                recordVersions[group] = answer.Version;
                onGame?.Invoke(group, new Dictionary<string, string>(answer.Data, StringComparer.Ordinal));
                onSucccess?.Invoke();
                HostedBackend.Reachable();
            }, error =>
            {
                Failed(error, null);
                onSucccess?.Invoke();
            }),
        error => Failed(error, onFail));
}
