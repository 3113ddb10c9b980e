using QV;

namespace Tinderbox.Pattern;

/// <summary>A behaviour that joins the message system when created and hands received commands to its parser.</summary>
public class SystemMono : Behaviour, IMessenger
{
    private IParser? parser;

    protected override void Awake()
    {
        MessageSystem.Instance?.Listen(this);
    }

    /// <summary>Stores the parser and registers; without a parser the result is SYSTEM_PARSER_NULL and nothing else changes.</summary>
    public virtual Define.Result Init(IParser? parser)
    {
        this.parser = parser;
        if (parser is null) return Define.Result.SYSTEM_PARSER_NULL;
        MessageSystem.Instance?.Listen(this);
        return parser.Init(this);
    }

    public void ProcSend(string Command, object[] Objs) => MessageSystem.Instance?.BroadcastSystems(this, Command, Objs);

    public void ProcReceive(string Command, object[] Objs) => parser?.ParseCommand(Command, Objs);
}
