namespace WheelWorks.Game;

/// <summary>
/// The late game as a save record, shared by the benchmarks, the tests and the balance tool: player level 150, the
/// warehouse at level 600, the first <c>lines</c> lines open at level 51 with ten wheels each, the tutorial done, a
/// fortune in the bank, created at <see cref="StartUtc"/> (so a run started then has no offline offer).
/// </summary>
public static class LateGameSave
{
    public const int PlayerLevel = 150;
    public const int StorageLevel = 600;
    public const int LineLevel = 51;
    public const int Lines = 30;
    public const double StartUtc = 1_800_000_000;
    public const string Money = "1000000000000000000000000";

    /// <summary>The record's JSON (the value of the <c>userData</c> preference).</summary>
    public static string Record(int lines = Lines)
    {
        var record = new UserData
        {
            level = PlayerLevel,
            storageLevel = StorageLevel,
            guide = GuideType.FlowGuideComplete,
            guideStep = 4,
            evaluate = true,
            condition = [true, true, true, true, true, true],
            money = Money,
            createTime = (int)StartUtc,
        };
        for (int k = 0; k < UserData.LineSlots; k++)
        {
            record.line_level[k] = k < lines ? LineLevel : 0;
            record.line_wheelCount[k] = k < lines ? 10 : 0;
        }
        return record.ToJson();
    }
}
