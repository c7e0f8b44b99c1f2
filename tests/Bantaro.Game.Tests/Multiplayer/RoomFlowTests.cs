/*
 * Runs the multiplayer room with a host and two clients that pass messages through NetworkPeers
 * inside one process. The nested Room builds the templates, the peers, a spawned roster and a
 * spawned room; the tests then call the room's methods on the host or send server calls from a
 * client. Effects on another peer take pumping to arrive, so a test waits with Pump on a condition
 * and asserts its result, which fails the test when the condition is not met. Disposing the Room
 * disposes the peers.
 */
using Bantaro.Game.Multiplayer;
using Bantaro.Game.Tests.Player;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Multiplayer;

/// <summary>A host and two clients on loopback in one process: records handed in, the roster kept, the match started.</summary>
[Collection("Engine")]
public class RoomFlowTests
{
    private sealed class Room : IDisposable
    {
        public readonly NetworkPeers Peers;
        public readonly ListHandler Roster;
        public readonly PerparationManager[] Preps; // host first, then the clients
        public readonly Button Start;
        public readonly Text[] Names;
        public readonly GameObject PlayerTemplate;
        public readonly GameObject Boy;

        public Room()
        {
            var roster = Template("Roster");
            roster.AddComponent<ListHandler>();
            var prep = Template("Prep");
            var manager = prep.AddComponent<PerparationManager>();
            Boy = Template("BoyChar");
            PlayerTemplate = Template("MatchPlayer");
            // Both character entries are the same template, so the name prefix BoyChar finds a
            // spawned character whichever of the two a record picks.
            PlayerTemplate.AddComponent<ManagePlayer>().Characters = new GameObject?[] { Boy, Boy };
            manager.playerprefab = PlayerTemplate;

            Peers = new NetworkPeers(2, roster, prep, Boy, PlayerTemplate);
            // Every peer gets a loader that returns an already completed operation, so a match
            // start runs through without a real scene being loaded.
            foreach (var m in Peers.Clients.Prepend(Peers.Host))
                m.SceneManager.SceneLoader = _ => { var op = new AsyncOperation(); op.Complete(); return op; };
            // Host and clients share this one save, being in one process, which is why all three
            // records later carry the name Tala.
            PlayerFixture.Save().name = "Tala";

            Roster = Object.Instantiate(roster).GetComponent<ListHandler>()!;
            Roster.GetComponent<NetworkObject>()!.Spawn();

            // the host's own room carries the slots and the start button
            var host = Object.Instantiate(prep).GetComponent<PerparationManager>()!;
            Names = Enumerable.Range(0, 2).Select(i => new GameObject("Name" + i).AddComponent<Text>()).ToArray();
            host.names = Names;
            host.Holder = new GameObject?[] { new GameObject("Slot0"), new GameObject("Slot1") };
            Start = new GameObject("Start").AddComponent<Button>();
            host.ReadyStart = Start;
            // Slots, names and start button are assigned before the spawn, so the room already has
            // them when the first records come in.
            host.GetComponent<NetworkObject>()!.Spawn();
            ulong id = host.NetworkObjectId;
            // Every client must hold its copy of the room before the next line looks it up by id,
            // or the lookup would throw.
            Assert.True(Peers.Pump(() => Peers.Clients.All(c => c.SpawnManager.SpawnedObjects.ContainsKey(id))));
            Preps = new[] { host }.Concat(Peers.Clients.Select(c => c.SpawnManager.SpawnedObjects[id].GetComponent<PerparationManager>()!)).ToArray();
        }

        private static GameObject Template(string name)
        {
            var t = GameObject.CreateTemplate(name);
            t.AddComponent<NetworkObject>();
            return t;
        }

        /// <summary>
        /// Kept in roster order, which may depend on arrival: tests sort it to compare ids and use
        /// IndexOf on it to find a client's slot.
        /// </summary>
        public ulong[] RosterIds => Roster.playerDataList.Select(e => e.ClientId).ToArray();

        public void Dispose() => Peers.Dispose();
    }

    /// <summary>
    /// Gives the fixture the inherited static Instantiate under the short name Object; as a nested
    /// type it hides System.Object inside this class.
    /// </summary>
    private sealed class Object : EngineObject { }

    [Fact]
    public void Every_peer_hands_in_its_record_under_its_own_id_and_the_host_starts_the_match_once()
    {
        using var room = new Room();
        var peers = room.Peers;
        Assert.True(peers.Pump(() => room.Roster.playerDataList.Count == 3));
        Assert.Equal(new ulong[] { 0, 1, 2 }, room.RosterIds.OrderBy(i => i));
        Assert.All(room.Roster.playerDataList, e => Assert.Equal("Tala", e.name.ToString()));
        Assert.True(peers.Pump(() => room.Roster.clientMirrorList.Count == 3));
        Assert.Equal(new[] { "Tala", "Tala" }, room.Names.Select(n => n.text));   // two slots for three players

        // a client naming the host's id in its record is stored under its own id, in its own slot
        int slotOfClient1 = Array.IndexOf(room.RosterIds, 1UL);
        var forged = RosterWireTests.Sample(client: 0, name: "Impostor");
        room.Preps[1].CallServerRpc(nameof(PerparationManager.SubmitPlayerDataServerRpc), forged);
        Assert.True(peers.Pump(() => room.Roster.playerDataList[slotOfClient1].name.ToString() == "Impostor"));
        // The count is unchanged and the host's record still reads Tala, so the forged record
        // replaced the sender's own entry and added none.
        Assert.Equal(3, room.Roster.playerDataList.Count);
        Assert.Equal("Tala", room.Preps[0].getpdata(0).name.ToString());

        // a peer without a record holds the start back with a notice
        int slotOfClient2 = Array.IndexOf(room.RosterIds, 2UL);
        room.Roster.playerDataList.RemoveAt(slotOfClient2);
        room.Preps[0].OnReadyHost();
        Assert.Equal("Wait for every player's character to appear before starting.", NotYetAvailablePanel.instance!.messageText!.text);
        Assert.False(peers.Host.SceneManager.IsLoading);
        room.Preps[0].StorePlayerData(RosterWireTests.Sample(client: 2, name: "Dayang"));

        // two quick presses: one load, one player object per client, each with exactly one character of its own
        room.Start.onClick.Invoke();
        room.Start.onClick.Invoke();
        Assert.True(peers.Pump(() => peers.Host.SpawnManager.SpawnedObjectsList.Count(o => o.IsPlayerObject) == 3
                                     && peers.Host.SpawnManager.SpawnedObjectsList.Count(o => o.name.StartsWith("BoyChar")) == 3));
        // The counts above could be reached before a second load's objects show up; settling gives
        // surplus objects time to appear, so the checks below would catch them.
        peers.Settle(30);
        var players = peers.Host.SpawnManager.SpawnedObjectsList.Where(o => o.IsPlayerObject).ToList();
        Assert.Equal(new ulong[] { 0, 1, 2 }, players.Select(p => p.OwnerClientId).OrderBy(i => i));
        var characters = peers.Host.SpawnManager.SpawnedObjectsList.Where(o => o.name.StartsWith("BoyChar")).ToList();
        Assert.Equal(3, characters.Count);
        foreach (var c in characters)
        {
            var parent = c.transform.parent!.GetComponent<NetworkObject>()!;
            Assert.True(parent.IsPlayerObject);
            Assert.Equal(parent.OwnerClientId, c.OwnerClientId);
        }
    }

    [Fact]
    public void A_character_request_naming_another_client_or_repeated_creates_nothing()
    {
        using var room = new Room();
        var peers = room.Peers;
        Assert.True(peers.Pump(() => room.Roster.playerDataList.Count == 3), $"{room.Roster.playerDataList.Count} {string.Join("|", peers.Warnings)}");
        room.Preps[0].OnReadyHost();
        int Characters() => peers.Host.SpawnManager.SpawnedObjectsList.Count(o => o.name.StartsWith("BoyChar"));
        Assert.True(peers.Pump(() => Characters() == 3));
        // Clients[0] has client id 1, so the first request below names the host's character and
        // the second repeats its own, which the match start has already created.
        var mine = peers.Clients[0].SpawnManager.GetLocalPlayerObject()!.GetComponent<ManagePlayer>()!;
        mine.CallServerRpc(nameof(ManagePlayer.InstantiateCharacterServerRpc), 0UL);
        mine.CallServerRpc(nameof(ManagePlayer.InstantiateCharacterServerRpc), 1UL);
        // client 1 asking through client 2's player object, with its own id
        var others = peers.Clients[0].SpawnManager.SpawnedObjectsList.First(o => o.IsPlayerObject && o.OwnerClientId == 2).GetComponent<ManagePlayer>()!;
        others.CallServerRpc(nameof(ManagePlayer.InstantiateCharacterServerRpc), 1UL);
        // The wait covers the two later requests; the refusal of the first, sent before them, is
        // then checked without another wait.
        Assert.True(peers.Pump(() => peers.Warnings.Any(w => w.Contains("has its character already"))
                                     && peers.Warnings.Any(w => w.Contains("on the player object of client 2"))));
        Assert.Contains(peers.Warnings, w => w.Contains("asked for the character of client 0"));
        Assert.Equal(3, Characters());
    }

    [Fact]
    public void A_leaving_client_loses_its_slot_and_the_start_waits_for_the_next_connection()
    {
        using var room = new Room();
        var peers = room.Peers;
        Assert.True(peers.Pump(() => room.Roster.playerDataList.Count == 3));
        peers.Clients[1].Shutdown();
        Assert.True(peers.Pump(() => room.Roster.playerDataList.Count == 2));
        Assert.DoesNotContain(2UL, room.RosterIds);
        Assert.False(room.Start.interactable);

        // the host leaving empties the roster and its mirror and shuts its networking down
        room.Roster.Quitroom();
        // Nothing is pumped between Quitroom and these checks: the lists must be empty and the
        // networking stopped by the time the call returns.
        Assert.Empty(room.Roster.playerDataList);
        Assert.Empty(room.Roster.clientMirrorList);
        Assert.False(peers.Host.IsListening);
    }
}
