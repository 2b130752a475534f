using System.Globalization;
using Engine;

/// <summary>
/// The texts a level shows about itself: the level number, its place in its block of five levels and the block's
/// ends, and the coins paid on the finish panel.
/// </summary>
public sealed class LevelTexts
{
    readonly PlayerController _player;

    public LevelTexts(PlayerController player) => _player = player;

    /// <summary>Fills the level display for <paramref name="level"/>.</summary>
    public void ShowLevel(int level)
    {
        var p = _player;
        if (!EngineObject.IsNone(p.m_PassedLevelSlider)) p.m_PassedLevelSlider.Value = Math.Clamp(level % 5, 0, 4);
        if (!EngineObject.IsNone(p.m_CurrentLevelText)) p.m_CurrentLevelText.Value = DifficultyRound.LevelLabel(level, DifficultyRound.Current);
        if (!EngineObject.IsNone(p.m_LeftSideLevelNumber)) p.m_LeftSideLevelNumber.Value = Decimal(Math.Max(level / 5 * 5, 1));
        if (!EngineObject.IsNone(p.m_RightSideLevelNumber)) p.m_RightSideLevelNumber.Value = Decimal(level / 5 * 5 + 5);
    }

    /// <summary>
    /// The finish panel's label: the coins the level pays. On the desktop no advert doubles them, so the panel shows
    /// exactly what is paid.
    /// </summary>
    public void ShowPaidScore(int score)
    {
        if (!EngineObject.IsNone(_player.m_DoubleScoreLabel)) _player.m_DoubleScoreLabel.Value = Decimal(score);
    }

    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
