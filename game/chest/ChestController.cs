using Engine;
using Engine.Tweening;
using Engine.UI;
using Engine.Scenes;
using Norv.Framework.UI.ResourceCollecting;
using Stickshot.Screens;

namespace _Project.Scripts.Skarvel.Chest;

/// <summary>
/// The chest room and the level's key count. When a level is finished with exactly <see cref="m_MaximumKeyCount"/>
/// keys, the room opens: each chest tapped spends a key and pays its prize, and the last key shows the continue button.
/// </summary>
public class ChestController : Behaviour
{
    const float ShowDuration = 0.2f;

    /// <summary>The scene's one instance; a destroyed one (the last scene's) reads as none, so callers skip it.</summary>
    public static ChestController? instance
    {
        get => SceneInstance<ChestController>.Get();
        set => SceneInstance<ChestController>.Set(value);
    }

    [EditorSet] public SingleResourceManager? m_CoinResource;
    /// <summary>Flies the prizes to the coin meter; without one they are paid at once.</summary>
    [EditorSet] public ResourceCollector? m_CoinCollector;
    [EditorSet] public List<SingleChestUI> m_SingleChestUis = new();
    [EditorSet] public List<SceneObject> m_Keys = new();
    [EditorSet] public List<int> m_ChestReward = new();
    [EditorSet] public int m_MaximumKeyCount = 3;
    [EditorSet] public SceneObject? m_ContinueBtn;
    [EditorSet] public CallbackList m_OnStart = new();
    /// <summary>The 3D treasure room shown behind the panel while the room is open, far from the level.</summary>
    [EditorSet] public Template? m_StageTemplate;
    [EditorSet] public System.Numerics.Vector3 m_StagePosition = new(0f, -400f, 0f);

    ChestRoomStage? m_Stage;

    /// <summary>Whether the room is open over the level's end.</summary>
    public bool IsOpen { get; private set; }
    Color m_Backdrop;

    public int m_CollectedKeysCount;

    protected override void Start()
    {
        instance = this;
        if (m_ChestReward.Count < m_SingleChestUis.Count)
            throw new InvalidOperationException(
                $"[ChestController] {SceneObject.Path}: {m_SingleChestUis.Count} chests need at least as many prizes, m_ChestReward holds {m_ChestReward.Count}.");
        // Prizes are drawn without repetition.
        foreach (var chest in m_SingleChestUis)
        {
            int index = System.Random.Shared.Next(m_ChestReward.Count);
            if (!EngineObject.IsNone(chest)) chest.Initialize(m_ChestReward[index]);
            m_ChestReward.RemoveAt(index);
        }
    }

    public void CollectKey() => m_CollectedKeysCount++;

    public bool UseKey()
    {
        if (m_CollectedKeysCount < 1) return false;
        // Checked before the key is spent: a failure leaves the count as it was.
        if (m_CollectedKeysCount - 1 >= m_Keys.Count)
            throw new InvalidOperationException(
                $"[ChestController] {SceneObject.Path}: no key icon {m_CollectedKeysCount - 1}; m_Keys holds {m_Keys.Count}.");
        m_CollectedKeysCount--;
        var icon = m_Keys[m_CollectedKeysCount];
        if (!EngineObject.IsNone(icon)) icon.SetActive(false);
        if (m_CollectedKeysCount == 0 && !EngineObject.IsNone(m_ContinueBtn)) m_ContinueBtn.SetActive(true);
        return true;
    }

    public void AddCoin(int amount) => AddCoin(amount, Runtime.Current.Input.ScreenSize * 0.5f);

    /// <summary>Pays a prize, its coins flying from <paramref name="screenFrom"/> (the opened chest) to the coin meter.</summary>
    public void AddCoin(int amount, System.Numerics.Vector2 screenFrom)
    {
        if (EngineObject.IsNone(m_CoinResource) || m_CoinResource!.ScoreResource is not { } coins)
            throw new InvalidOperationException($"[ChestController] {SceneObject.Path}: m_CoinResource is not set.");
        CoinFlight.Pay(m_CoinCollector, coins, amount, screenFrom);
    }

    /// <summary>Opens the room when exactly the required number of keys has been collected.</summary>
    public void CheckShowCanvas()
    {
        if (m_CollectedKeysCount != m_MaximumKeyCount) return;
        var group = GetComponent<CanvasGroup>();
        if (!EngineObject.IsNone(group))
        {
            group!.TweenFade(1f, ShowDuration);
            group!.Interactable = true;
            group!.BlocksRaycasts = true;
        }
        IsOpen = true;
        ShowStage();
        m_OnStart?.Invoke();
    }

    void ShowStage()
    {
        if (EngineObject.IsNone(m_StageTemplate) || m_Stage != null) return;
        var copy = m_StageTemplate!.Instantiate(m_StagePosition, System.Numerics.Quaternion.Identity);
        m_Stage = copy.GetComponent<ChestRoomStage>();
        if (m_Stage == null)
        {
            Log.ErrorWith(this, "[ChestController] ShowStage: '{0}' has no ChestRoomStage", m_StageTemplate.Name);
            Destroy(copy);
            return;
        }
        m_Stage.Show(m_SingleChestUis);
        // The room itself is the backdrop now: the panel's flat one clears.
        if (GetComponent<Image>() is { } backdrop)
        {
            m_Backdrop = backdrop.Color;
            backdrop.Color = m_Backdrop with { A = 0f };
        }
    }

    /// <summary>The room closes (continue): the view goes back to the level.</summary>
    protected override void OnDisable()
    {
        IsOpen = false;
        if (m_Stage == null) return;
        if (m_Stage.IsAlive)
        {
            m_Stage.Hide();
            Destroy(m_Stage.SceneObject);
        }
        m_Stage = null;
        if (GetComponent<Image>() is { } backdrop) backdrop.Color = m_Backdrop;
    }

    public void WatchAds() { }
}
