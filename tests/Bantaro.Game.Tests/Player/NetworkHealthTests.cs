/*
 * Checks who may change a networked character's health and what happens when it reaches zero, with
 * a server and two clients in one process. Spawn returns the copies in the order server, client 1,
 * client 2, and the calls go out from the copy whose peer is meant to be the sender. Pump waits
 * for an expected result, and Settle lets the remaining messages arrive before something is shown
 * not to have changed.
 */
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Tests.Player;

using UI = Bantaro.Game.UI.UI;

[Collection("Engine")]
public class NetworkHealthTests
{
    private static GameObject Hero()
    {
        var t = GameObject.CreateTemplate("Hero");
        t.AddComponent<NetworkObject>();
        t.AddComponent<playerstate>();
        return t;
    }

    [Fact]
    public void Only_the_owner_or_the_server_sets_a_characters_health_and_only_within_range()
    {
        var hero = Hero();
        using var peers = new NetworkPeers(2, hero);
        // The saved health of 200 is the upper limit for reports, so 120 passes and 5000 doesn't.
        PlayerFixture.Save(health: 200);
        var copies = peers.Spawn<playerstate>(hero, owner: 1);   // server, owner's copy, another client's copy
        var (server, owner, other) = (copies[0], copies[1], copies[2]);
        peers.Settle();

        owner.CallServerRpc(nameof(playerstate.updatehealthServerRpc), 120f);
        Assert.True(peers.Pump(() => copies.All(c => c.currenthealth == 120f)), "the owner's report did not reach every copy");

        // A valid value from a client that doesn't own the character, so only the sender can be
        // the reason for refusal.
        other.CallServerRpc(nameof(playerstate.updatehealthServerRpc), 5f);
        // Comparisons with NaN are false, so a plain "below 0 or above the maximum" check would
        // let it through.
        owner.CallServerRpc(nameof(playerstate.updatehealthServerRpc), float.NaN);
        owner.CallServerRpc(nameof(playerstate.updatehealthServerRpc), 5000f);
        owner.CallServerRpc(nameof(playerstate.updatehealthServerRpc), -1f);
        // One warning for each of the four refused reports; waiting for them proves that they
        // arrived before health is compared.
        Assert.True(peers.Pump(() => peers.Warnings.Count(w => w.Contains("health report refused")) >= 4));
        peers.Settle();
        Assert.All(copies, c => Assert.Equal(120f, c.currenthealth));
        Assert.Equal(120f, server.networkhealth.Value);

        // The server may set health without owning the character, and zero still lies within the
        // range.
        server.CallServerRpc(nameof(playerstate.updatehealthServerRpc), 0f);
        Assert.True(peers.Pump(() => copies.All(c => c.currenthealth == 0f)));
    }

    [Fact]
    public void A_network_death_shows_the_huds_panel_on_the_owner_and_the_server_removes_the_character_once()
    {
        var hero = Hero();
        using var peers = new NetworkPeers(2, hero);
        PlayerFixture.Save(health: 200);
        // The alias above the class makes UI mean the HUD class; without it the name would resolve
        // to the namespace Bantaro.Game.UI.
        var hud = new GameObject("HUD").AddComponent<UI>();
        hud.statuses = new GameObject("Statuses");
        hud.gameoverpanel = new GameObject("GameOver");
        hud.gameoverpanel.SetActive(false);
        int deaths = 0;
        // The event is static, so this handler would count a death raised by whichever copy; the
        // test expects none in network play.
        playerstate.OnPlayerDeath += () => deaths++;
        var copies = peers.Spawn<playerstate>(hero, owner: 1);
        peers.Settle();

        copies[1].CallServerRpc(nameof(playerstate.updatehealthServerRpc), 0f);
        // Destroyed objects compare equal to null, so this waits until the character is gone on
        // each peer.
        Assert.True(peers.Pump(() => copies.All(c => c == null)), "the dead character was not removed everywhere");
        Assert.True(hud.gameoverpanel.activeSelf);
        Assert.False(hud.statuses.activeSelf);
        Assert.Equal(0, deaths);
    }
}
