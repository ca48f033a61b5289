using System.Text.Json;

/// <summary>One row of the unit table: its position ("1" to "73") and the suffix shown.</summary>
public class BigIntegerUnit
{
    public string id = "";
    public string company = "";
}

public class BigIntegerUnitList
{
    public List<BigIntegerUnit> list = new();
}

/// <summary>Unit suffixes of <see cref="BigInteger.ToUnitDecimal"/>; position k stands for 1000^(k+1).</summary>
public static class BigintegerUnitToString
{
    public const string json_unit = """
        {"list":[
        {"id":"1","company":"K"},{"id":"2","company":"M"},{"id":"3","company":"B"},{"id":"4","company":"T"},{"id":"5","company":"aa"},{"id":"6","company":"bb"},{"id":"7","company":"cc"},{"id":"8","company":"dd"},
        {"id":"9","company":"ee"},{"id":"10","company":"ff"},{"id":"11","company":"gg"},{"id":"12","company":"hh"},{"id":"13","company":"ii"},{"id":"14","company":"jj"},{"id":"15","company":"kk"},{"id":"16","company":"ll"},
        {"id":"17","company":"mm"},{"id":"18","company":"nn"},{"id":"19","company":"oo"},{"id":"20","company":"pp"},{"id":"21","company":"qq"},{"id":"22","company":"rr"},{"id":"23","company":"ss"},{"id":"24","company":"tt"},
        {"id":"25","company":"uu"},{"id":"26","company":"vv"},{"id":"27","company":"ww"},{"id":"28","company":"xx"},{"id":"29","company":"yy"},{"id":"30","company":"zz"},{"id":"31","company":"ao"},{"id":"32","company":"ap"},
        {"id":"33","company":"aq"},{"id":"34","company":"ar"},{"id":"35","company":"as"},{"id":"36","company":"at"},{"id":"37","company":"au"},{"id":"38","company":"av"},{"id":"39","company":"aw"},{"id":"40","company":"ax"},
        {"id":"41","company":"ay"},{"id":"42","company":"az"},{"id":"43","company":"Aa"},{"id":"44","company":"Ab"},{"id":"45","company":"Ac"},{"id":"46","company":"Ad"},{"id":"47","company":"Ae"},{"id":"48","company":"Af"},
        {"id":"49","company":"Ag"},{"id":"50","company":"Ah"},{"id":"51","company":"Ai"},{"id":"52","company":"Aj"},{"id":"53","company":"Ak"},{"id":"54","company":"Al"},{"id":"55","company":"Am"},{"id":"56","company":"An"},
        {"id":"57","company":"Ao"},{"id":"58","company":"Ap"},{"id":"59","company":"Aq"},{"id":"60","company":"Ar"},{"id":"61","company":"As"},{"id":"62","company":"At"},{"id":"63","company":"Au"},{"id":"64","company":"Av"},
        {"id":"65","company":"Aw"},{"id":"66","company":"Ax"},{"id":"67","company":"Ay"},{"id":"68","company":"Az"},{"id":"69","company":"AA"},{"id":"70","company":"AB"},{"id":"71","company":"AC"},{"id":"72","company":"AD"},
        {"id":"73","company":"AE"}
        ]}
        """;

    private static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true };

    /// <summary>The suffixes in table order, read from the table once for the whole process (it never changes).</summary>
    public static readonly List<string> companyUnitLst = ReadUnits();

    /// <summary>Kept for the callers that make sure the table is read; it is read when the class is first used.</summary>
    public static void InitializeUnitList() { }

    private static List<string> ReadUnits()
    {
        var table = JsonSerializer.Deserialize<BigIntegerUnitList>(json_unit, ReadOptions);
        return table?.list?.Select(u => u.company).ToList() ?? new List<string>();
    }
}
