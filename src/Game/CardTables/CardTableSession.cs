using System.Collections;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Net;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Screens;

namespace Casino.Game.CardTables;

/// <summary>
/// The session every card table (the three rummy tables, teen patti, poker) builds on: it joins
/// the table over its Socket.IO namespace as soon as it connects, fetches the whole state from the
/// status address whenever the server says "trigger", reads it and hands it to the table to redraw,
/// and leaves for "HomePage". The connection is closed whenever the screen is left.
/// </summary>
/// <remarks>
/// State fetches run one at a time: a "trigger" that comes while one is in flight marks the state
/// dirty and one more fetch follows, so the state drawn last is always the newest asked for; an
/// older reply can never overwrite a newer one.
/// </remarks>
public abstract class CardTableSession<TState> : Component where TState : class
{
    /// <summary>The "trigger" argument that asks for a state without naming a game.</summary>
    public const string CallStatus = "call_status";

    public SocketConnection? Manager;

    /// <summary>The current game id: from a "trigger" argument, or whatever the table takes it from.</summary>
    public string gameID = "";

    /// <summary>The table's id from the joining reply; sent with every state fetch.</summary>
    public string TableId = "";

    private bool _fetching;
    private bool _dirty;

    /// <summary>State fetches sent, and states read and drawn: what tests and the benchmark watch.</summary>
    public int FetchesSent { get; private set; }

    public int StatesDrawn { get; private set; }

    /// <summary>The table's namespace ("/rummy").</summary>
    protected abstract string Namespace { get; }

    /// <summary>The status address the state is fetched from.</summary>
    protected abstract string StatusUrl { get; }

    /// <summary>The joining event's payload (the table choice with the player's id and token).</summary>
    protected abstract object JoinPayload();

    /// <summary>The leaving event's payload.</summary>
    protected abstract object LeavePayload();

    /// <summary>The joining reply, as text; the table reads its table id from it.</summary>
    protected abstract void OnGetTableResponse(string text);

    /// <summary>Draws a state; <paramref name="text"/> is the reply, for the table's other shapes of it.</summary>
    protected abstract void Redraw(TState state, string text);

    /// <summary>The status address answered 403: the player no longer sits at the table. By default he leaves.</summary>
    protected virtual void OnNotSeated() => CALL_Leave_table();

    /// <summary>Whether a "trigger" is acted on now.</summary>
    protected virtual bool AcceptsTrigger => true;

    /// <summary>Registers the table's other event handlers, before the connection opens.</summary>
    protected virtual void RegisterHandlers(SocketConnection socket) { }

    protected virtual string JoinEvent => "get-table";

    protected virtual string LeaveEvent => "leave-table";

    protected override void OnEnable()
    {
        var socket = new SocketConnection(World!, Configuration.BaseSocketUrl, Namespace).OwnedBy(this);
        Manager = socket;
        socket.OnConnected += OnConnected;
        socket.OnDisconnected += OnDisconnected;
        socket.On(JoinEvent, OnGetTableResponse);
        socket.On("trigger", OnTriggerResponse);
        socket.On(LeaveEvent, OnLeaveTableResponse);
        RegisterHandlers(socket);
        _ = socket.ConnectAsync();
    }

    protected override void OnDisable()
    {
        Manager?.Close();
        Manager = null;
    }

    protected virtual void OnConnected()
    {
        Log.Info("Connected + " + Namespace);
        Manager?.Emit(JoinEvent, JoinPayload());
    }

    protected virtual void OnDisconnected(string reason) => Log.Info("Disconnected: " + reason);

    /// <summary>"trigger": an argument other than <see cref="CallStatus"/> names the game; then the state is fetched.</summary>
    public void OnTriggerResponse(string text)
    {
        if (!AcceptsTrigger) return;
        var argument = text.Trim().Trim('"');
        if (argument.Length > 0 && argument != CallStatus) gameID = argument;
        API_CALL_status();
    }

    /// <summary>Fetches the state now, or right after the fetch in flight.</summary>
    public void API_CALL_status()
    {
        if (_fetching)
        {
            _dirty = true;
            return;
        }
        _fetching = true;
        // A screen that is no longer running starts no routine: nothing is in flight then.
        if (StartRoutine(Request()) == null) _fetching = false;
    }

    private IEnumerator Request()
    {
        try
        {
            do
            {
                _dirty = false;
                FetchesSent++;
                var request = WebRequest.PostForm(StatusUrl,
                [
                    new("user_id", Configuration.GetId()),
                    new("table_id", TableId),
                    new("game_id", gameID),
                    new("token", Configuration.GetToken()),
                ]);
                yield return request;
                if (IsDestroyed) yield break;
                if (!request.Succeeded)
                {
                    Log.Error("Error: " + request.Error);
                    continue;
                }
                if (!request.TryParse<Net.ReplyEnvelope>(out var envelope)) continue;
                if (envelope.code == 403)
                {
                    OnNotSeated();
                    continue;
                }
                if (!request.TryParse<TState>(out var state)) continue;
                StatesDrawn++;
                Redraw(state, request.Text!);
            }
            while (_dirty && !IsDestroyed);
        }
        finally
        {
            _fetching = false;
        }
    }

    /// <summary>Sends "leave-table"; its reply opens "HomePage".</summary>
    public virtual void CALL_Leave_table() => Manager?.Emit(LeaveEvent, LeavePayload());

    protected virtual void OnLeaveTableResponse(string text)
    {
        Log.Info("Left the table");
        if (Pelk.SceneLoader.Instance is { } loader && loader.IsAlive()) loader.LoadDynamicScene(GameSelection.HomePage);
        else Log.Error("Error: no scene loader to open " + GameSelection.HomePage);
    }
}
