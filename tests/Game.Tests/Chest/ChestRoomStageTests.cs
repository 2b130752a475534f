/*
 * Runs the chest room with its real 3D stage instead of flat pictures. The constructor installs
 * the shipped content, sets up a main camera with a brain and a level view, and builds a panel
 * with three chest buttons whose controller holds the stage template. The single test collects the
 * keys, opens the room, opens the middle chest and closes the room again. Along the way it
 * compares the active view and the ambient light with the level's own, since the room borrows both
 * and must give them back.
 */
using System.Numerics;
using _Project.Scripts.Skarvel.Chest;
using Engine;
using Engine.Cameras;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Gameplay;
using Norv.Framework.ComponentAssetLinking.Builtins;

namespace Game.Tests.Chest;

/// <summary>The chest room as the content ships it: a 3D treasure room with three chests behind the room's panel.</summary>
public class ChestRoomStageTests : GameFixture
{
    readonly ChestController _room;
    readonly CameraBrain _brain;
    readonly VirtualCamera _levelView;
    readonly List<SingleChestUI> _chests = new();

    public ChestRoomStageTests()
    {
        // Content has to be installed before the Resources.Load calls below, which fetch the
        // camera link and the stage template from it.
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));
        var main = new SceneObject("Main Camera");
        main.AddComponent<Camera>();
        _brain = main.AddComponent<CameraBrain>();
        Resources.Load<CameraAssetLink>("Links/MainCamera")!.Link(main.GetComponent<Camera>()!);
        _levelView = new SceneObject("Level View").AddComponent<VirtualCamera>();
        // The level view starts as the one in charge, so the test can tell that the room's camera
        // takes over from it and later hands back.
        _levelView.Priority = 10;

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("ChestRoom");
        panel.Transform.SetParent(canvas.Transform, false);
        panel.AddComponent<RectTransform>();
        panel.AddComponent<CanvasGroup>().Alpha = 0f;
        // The backdrop starts opaque; the test later expects its alpha to be 0, because an opaque
        // panel would cover the 3D room behind it.
        panel.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.2f, 1f);
        _room = panel.AddComponent<ChestController>();
        _room.m_CoinResource = Manager(Counter("coins", 0), texts: 0);
        _room.m_ChestReward = [100, 200, 300];
        _room.m_StageTemplate = Resources.Load<Template>("Templates/Chest/ChestRoom");
        for (int i = 0; i < 3; i++)
        {
            _room.m_Keys.Add(new SceneObject("KeyIcon" + i));
            var button = new SceneObject("Chest" + i);
            button.Transform.SetParent(panel.Transform, false);
            var rect = button.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(220f, 220f);
            // Spaces the buttons at x = -300, 0 and 300. At 220 wide they leave gaps of 80, so a
            // point over one chest cannot fall inside a neighbour's button.
            rect.AnchoredPosition = new Vector2(-300f + 300f * i, 0f);
            button.AddComponent<Image>();
            var chest = button.AddComponent<SingleChestUI>();
            chest.m_ClosedBox = new SceneObject("Closed" + i);
            chest.m_OpenedBox = new SceneObject("Opened" + i);
            chest.m_OpenedBox.SetActive(false);
            _chests.Add(chest);
        }
        _room.m_SingleChestUis = [.. _chests];
    }

    [Fact]
    public void The_room_shows_its_chests_in_3d_opens_the_one_tapped_and_gives_the_view_back_on_continue()
    {
        var levelAmbient = new Color(0.1f, 0.1f, 0.15f, 1f);
        // A known light is set before the room opens, so both the change and the later return to
        // this exact colour can be checked.
        RenderSettings.AmbientLight = levelAmbient;
        Host.Step();
        // Three keys open the room here without m_MaximumKeyCount being set, so this test relies
        // on the controller's default being three.
        for (int i = 0; i < 3; i++) _room.CollectKey();

        _room.CheckShowCanvas();
        Host.RunSeconds(0.3f);

        // Exactly one stage may exist: none would mean the template was not used, and two that the
        // room was built twice.
        var stage = Assert.Single(SceneObject.FindObjectsOfType<ChestRoomStage>());
        Assert.True(_room.IsOpen);
        Assert.Same(stage.m_Camera, _brain.ActiveVirtualCamera);
        Assert.False(_brain.IsBlending, "the view cuts to the room, far from the level");
        Assert.Equal(0f, _room.GetComponent<Image>()!.Color.A);
        Assert.NotEqual(levelAmbient, RenderSettings.AmbientLight);
        // The flat chest art gives way to the 3D chests; each button stands over its chest.
        var camera = _brain.GetComponent<Camera>()!;
        for (int i = 0; i < 3; i++)
        {
            Assert.False(_chests[i].m_ClosedBox!.ActiveSelf);
            Assert.Same(stage.m_Chests[i], _chests[i].Model);
            // Projects the chest's face point through the main camera and tests it against the
            // button's screen rectangle, so a tap on the visible chest reaches the right button.
            var over = camera.WorldToScreenPoint(stage.m_Chests[i].FacePoint);
            Assert.True(_chests[i].GetComponent<RectTransform>()!.ScreenRect.Contains(new Vector2(over.X, over.Y)), $"button {i} is not over its chest");
        }

        var model = stage.m_Chests[1];
        // Taken before the chest opens, as the rise of more than 0.5 is measured from this resting
        // height.
        var prizeRest = model.m_Prize!.Position;
        _chests[1].OpenBox();
        Host.RunSeconds(1.5f);

        Assert.True(model.IsOpen);
        // The lid swung up about its hinge at the back: its front edge now points up.
        Assert.True(Vector3.Transform(-Vector3.UnitZ, model.m_Lid!.LocalRotation).Y > 0.9f, "the lid did not open");
        Assert.False(model.m_Lock!.SceneObject.ActiveSelf);
        Assert.True(model.m_Glow!.ActiveSelf);
        Assert.True(model.m_Prize.SceneObject.ActiveSelf && model.m_Prize.Position.Y > prizeRest.Y + 0.5f, "the prize did not rise out");
        // The counter began at 0 and one chest was opened, so the total must equal that chest's
        // prize, whichever amount it drew.
        Assert.Equal(_chests[1].m_PrizeAmount, _room.m_CoinResource!.GetValue());
        Assert.False(stage.m_Chests[0].IsOpen);

        // Continue closes the room: the treasure room goes and the level has its view and light back.
        _room.SceneObject.SetActive(false);
        // Leaves the room two frames to remove its stage and lets the brain pick the level view
        // again before either is read.
        Host.RunFrames(2);
        Assert.False(stage.IsAlive);
        Assert.Same(_levelView, _brain.ActiveVirtualCamera);
        Assert.Equal(levelAmbient, RenderSettings.AmbientLight);
        Assert.Empty(LogLines.Errors);
    }
}
