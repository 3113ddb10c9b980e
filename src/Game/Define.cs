namespace QV;

/// <summary>Shared result codes of the pools, the resource manager and the message system.</summary>
public static class Define
{
    public enum Result
    {
        NOT_INITIALIZED = 0,
        OK = 1,
        REDUNDANT_INITIALIZATION = 2,
        ERROR_DATA_NOT_IN_PROPER_RANGE = 3,
        SYSTEM_PARSER_NULL = 4,
    }
}
