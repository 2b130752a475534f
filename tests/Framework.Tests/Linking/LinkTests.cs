/*
 * Checks that a link component publishes another component through a shared asset, so that code
 * holding the asset can reach it. Publish builds an object with a player and its link, and the
 * tests then read the asset's LinkedObject, destroy one side or publish again. An asset holds one
 * living component at a time: a second link is refused with a logged error, while a destroyed
 * component leaves the place free. The log recorder is shared by the tests to show both expected
 * errors and their absence.
 */
using Engine;
using Engine.Hosting;
using Norv.Framework.ComponentAssetLinking.Builtins;

namespace Framework.Tests.Linking;

/// <summary>
/// Has no behaviour of its own; its type name appears in the expected error text.
/// </summary>
public class PlayerStub : Behaviour { }

public class LinkTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    static (BehaviourLink Link, PlayerStub Player) Publish(string name, BehaviourAssetLink asset)
    {
        var o = new SceneObject(name);
        // Both link fields must be set before activation, since the link publishes when it becomes
        // active.
        o.SetActive(false);
        var player = o.AddComponent<PlayerStub>();
        var link = o.AddComponent<BehaviourLink>();
        link.m_Object = player;
        link.m_Asset = asset;
        o.SetActive(true);
        return (link, player);
    }

    [Fact]
    public void The_asset_publishes_the_component_while_its_link_lives_and_a_second_link_is_refused()
    {
        var asset = Asset.Create<BehaviourAssetLink>("PlayerLink");
        var (winner, player) = Publish("Player", asset);
        var (_, other) = Publish("Impostor", asset);
        // The first component keeps the place, and the refused one is reported once.
        Assert.Same(player, asset.LinkedObject);
        var error = Assert.Single(_log.Errors);
        Assert.Equal("PlayerLink (BehaviourAssetLink): Another Component (Player (PlayerStub)) is already linked to this DataAsset. Check other components with field of type Norv.Framework.ComponentAssetLinking.Builtins.BehaviourAssetLink or choose another Norv.Framework.ComponentAssetLinking.Builtins.BehaviourAssetLink for Impostor (PlayerStub).", error.Message);

        asset.Unlink(other); // not the linked one: nothing changes
        Assert.Same(player, asset.LinkedObject);

        EngineObject.DestroyImmediate(winner.SceneObject);
        // The bool conversion treats null and a destroyed object alike, so the check holds
        // whichever of them the asset contains.
        Assert.False(asset.LinkedObject); // empty, or the destroyed player, which counts as none
        var (_, next) = Publish("Next", asset);
        Assert.Same(next, asset.LinkedObject);
    }

    [Fact]
    public void A_linked_component_destroyed_without_unlinking_counts_as_none_and_accepts_a_new_link()
    {
        var asset = Asset.Create<BehaviourAssetLink>("PlayerLink");
        var (_, player) = Publish("Player", asset);
        // Just the player is destroyed; its link stays alive and does not unlink, so the asset is
        // left with a dead reference.
        EngineObject.DestroyImmediate(player);
        Assert.False(asset.LinkedObject); // the destroyed object, which counts as none
        var (_, next) = Publish("Next", asset);
        Assert.Same(next, asset.LinkedObject);
        // No error shows that the dead reference was not taken for a rival component.
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_transform_link_publishes_its_own_transform_and_a_link_without_an_asset_does_nothing()
    {
        var asset = Asset.Create<TransformAssetLink>("MeterAnchor");
        var o = new SceneObject("Anchor");
        o.SetActive(false);
        o.AddComponent<TransformLink>().m_Asset = asset;
        o.SetActive(true);
        Assert.Same(o.Transform, asset.LinkedObject);
        // No asset is set here; the following frame gives the component a chance to fail, and the
        // empty log shows it did not.
        new SceneObject("Loose").AddComponent<TransformFieldLink>();
        _host.Step();
        Assert.Empty(_log.Errors);
    }
}
