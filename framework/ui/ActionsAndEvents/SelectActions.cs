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

/// <summary>Switches graphics between a selected and a deselected colour.</summary>
public class ColorSwitchSelectAction : EventableBehaviour
{
    [EditorSet] public List<ColorSwitchInfo>? m_SwitchInfos;

    public override void AddActions(ActionList list)
    {
        list.Add(new CustomAction(Select));
        list.Add(new CustomAction(Deselect));
    }

    public void Select() => Apply(true);
    public void Deselect() => Apply(false);

    void Apply(bool selected)
    {
        if (m_SwitchInfos == null) return;
        foreach (var info in m_SwitchInfos)
            if (info.m_Graphic != null && info.m_Graphic.IsAlive) info.m_Graphic.Color = selected ? info.m_SelectedColor : info.m_DeselectedColor;
    }
}

/// <summary>Switches images between a selected and a deselected sprite, whichever element is passed.</summary>
public class ImageSwitchSelectAction : EventableBehaviour
{
    [EditorSet] public List<ImageSwitchInfo>? m_SwitchInfos;

    public override void AddActions(ActionList list)
    {
        list.Add(new CustomAction<RectTransform>(Select));
        list.Add(new CustomAction<RectTransform>(Deselect));
    }

    public void Select(RectTransform? selected) => Apply(true);
    public void Deselect(RectTransform? deselected) => Apply(false);

    void Apply(bool selected)
    {
        if (m_SwitchInfos == null) return;
        foreach (var info in m_SwitchInfos)
            if (info.m_Image != null && info.m_Image.IsAlive) info.m_Image.Sprite = selected ? info.m_SelectedSprite : info.m_DeselectedSprite;
    }
}

/// <summary>Switches texts between a selected and a deselected wording, whichever element is passed.</summary>
public class TextSwitchSelectAction : EventableBehaviour
{
    [EditorSet] public List<TextSwitchInfo>? m_SwitchInfos;

    public override void AddActions(ActionList list)
    {
        list.Add(new CustomAction<RectTransform>(Select));
        list.Add(new CustomAction<RectTransform>(Deselect));
    }

    public void Select(RectTransform? selected) => Apply(true);
    public void Deselect(RectTransform? deselected) => Apply(false);

    void Apply(bool selected)
    {
        if (m_SwitchInfos == null) return;
        foreach (var info in m_SwitchInfos)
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
