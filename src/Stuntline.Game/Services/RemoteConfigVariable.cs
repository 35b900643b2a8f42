namespace Stuntline.Game.Services;

public enum RemoteConfigVariableType
{
    BoolType = 0,
    IntegerType = 1,
    FloatType = 2,
    StringType = 3,
}

/// <summary>One remote switch or number, keyed by its placeholder; only the field of its type is ever fetched, saved and restored.</summary>
public sealed class RemoteConfigVariable
{
    public AD_Placeholders AD_Placeholders;
    public RemoteConfigVariableType variableType = RemoteConfigVariableType.BoolType;
    public bool boolValue = true;
    public int integerValue;
    public float floatValue;
    public string stringValue = "";
}
