using System.Numerics;
using Engine;
using Engine.UI;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.UI.ActionsAndEvents;

[Serializable]
public struct ColorSwitchInfo
{
    public Graphic? m_Graphic;
    public Color m_SelectedColor;
    public Color m_DeselectedColor;
}

[Serializable]
public struct ImageSwitchInfo
{
    public Image? m_Image;
    public UISprite? m_SelectedSprite;
    public UISprite? m_DeselectedSprite;
}

[Serializable]
public struct TextSwitchInfo
{
    public Text? m_Text;
    public string m_SelectedText;
    public string m_DeselectedText;
}

/// <summary>
/// What the switch actions share: a list of switch records, each put in its selected or deselected state at once.
/// </summary>
public abstract class SwitchSelectAction<TInfo> : EventableBehaviour where TInfo : struct
{
    [EditorSet] public List<TInfo>? m_SwitchInfos;

    protected void Apply(bool selected)
    {
        if (m_SwitchInfos == null) return;
        foreach (var info in m_SwitchInfos) Switch(info, selected);
    }

    /// <summary>Puts one record's target in its selected or deselected state; a gone target is left alone.</summary>
    protected abstract void Switch(in TInfo info, bool selected);
}

/// <summary>A switch action called with the element that was selected or deselected (which it does not need).</summary>
public abstract class ElementSwitchSelectAction<TInfo> : SwitchSelectAction<TInfo> where TInfo : struct
{
    public override void AddActions(ActionList list)
    {
        list.Add(new CustomAction<RectTransform>(Select));
        list.Add(new CustomAction<RectTransform>(Deselect));
    }

    public void Select(RectTransform? selected) => Apply(true);
    public void Deselect(RectTransform? deselected) => Apply(false);
}

/// <summary>Switches graphics between a selected and a deselected colour.</summary>
public class ColorSwitchSelectAction : SwitchSelectAction<ColorSwitchInfo>
{
    public override void AddActions(ActionList list)
    {
        list.Add(new CustomAction(Select));
        list.Add(new CustomAction(Deselect));
    }

    public void Select() => Apply(true);
    public void Deselect() => Apply(false);

    protected override void Switch(in ColorSwitchInfo info, bool selected)
    {
        if (info.m_Graphic != null && info.m_Graphic.IsAlive) info.m_Graphic.Color = selected ? info.m_SelectedColor : info.m_DeselectedColor;
    }
}

/// <summary>Switches images between a selected and a deselected sprite, whichever element is passed.</summary>
public class ImageSwitchSelectAction : ElementSwitchSelectAction<ImageSwitchInfo>
{
    protected override void Switch(in ImageSwitchInfo info, bool selected)
    {
        if (info.m_Image != null && info.m_Image.IsAlive) info.m_Image.Sprite = selected ? info.m_SelectedSprite : info.m_DeselectedSprite;
    }
}

/// <summary>Switches texts between a selected and a deselected wording, whichever element is passed.</summary>
public class TextSwitchSelectAction : ElementSwitchSelectAction<TextSwitchInfo>
{
    protected override void Switch(in TextSwitchInfo info, bool selected)
    {
        if (info.m_Text != null && info.m_Text.IsAlive) info.m_Text.Value = (selected ? info.m_SelectedText : info.m_DeselectedText) ?? "";
    }
}

/// <summary>Scales the element it is given: up when selected, back when deselected.</summary>
public class ScaleSelectAction : EventableBehaviour
{
    [EditorSet] public Vector3 m_SelectScale = new(1.1f);
    [EditorSet] public Vector3 m_DeselectScale = Vector3.One;

    public override void AddActions(ActionList list)
    {
        list.Add(new CustomAction<RectTransform>(Select));
        list.Add(new CustomAction<RectTransform>(Deselect));
    }

    public void Select(RectTransform? selected) { if (selected != null && selected.IsAlive) selected.Transform.LocalScale = m_SelectScale; }
    public void Deselect(RectTransform? deselected) { if (deselected != null && deselected.IsAlive) deselected.Transform.LocalScale = m_DeselectScale; }
}
