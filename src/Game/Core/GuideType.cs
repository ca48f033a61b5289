/// <summary>Tutorial state of the save record.</summary>
public enum GuideType
{
    NotGuide = 0,
    FlowGuideComplete = 1,
    ConditionGuideComplete = 2,
    UnKonw = 3,
}
