/*
 * Turns the host's named messages into calls on the game's handlers. Touch messages are parsed and
 * raised on the matching touch event, from either text or UTF-8 bytes. The other messages are JSON
 * objects that DeliverDue hands to the text form of Receive once they are due. Those carrying a
 * callId take the waiting callback out of failCalls, successCalls or shortcutCalls, which the
 * request filled beforehand; the advert close messages go by adId alone to the advert itself.
 * Input that cannot be understood ends in a log warning, not an exception.
 */
using System.Text.Json;
using Dogfight.Engine;
using Dogfight.Hosts.Touch;

namespace Dogfight.Hosts.QuickGame;

// The host's messages to the game: dispatched by name, each checked before it is acted on.
public sealed partial class QuickGameHost
{
    /// <summary>The host's message <paramref name="method"/> with its JSON text, dispatched by name; a bad one is dropped with a warning.</summary>
    public void Receive(string method, string json)
    {
        switch (method)
        {
            case nameof(GetTouchStart):
                GetTouchStart(json);
                break;
            case nameof(GetTouchMove):
                GetTouchMove(json);
                break;
            case nameof(GetTouchEnd):
                GetTouchEnd(json);
                break;
            case nameof(GetTouchCancel):
                GetTouchCancel(json);
                break;
            // The version object parses this one and logs its own warning for a bad report, so
            // such a report does not count towards the badMessages limit.
            case "OnPlatformVersion":
                version.Receive(json);
                break;
            case "OnAdError":
                OnAdError(json);
                break;
            case "OnAdShow":
                OnAdShow(json);
                break;
            case "OnAdClose":
                OnAdClose(json);
                break;
            case "OnRewardedVideoClose":
                OnRewardedVideoClose(json);
                break;
            case "OnShortcutAnswer":
                OnShortcutAnswer(json);
                break;
            default:
                Warn($"Quick-game host: unknown message \"{QuickGameOverlay.Shorten(method)}\" dropped");
                break;
        }
    }

    /// <summary>
    /// A message handed over as UTF-8 JSON text. Touch messages are read straight from it, so a finger moving every
    /// frame makes no garbage; the other messages are rare and go on as text.
    /// </summary>
    public void Receive(string method, ReadOnlySpan<byte> utf8Json)
    {
        switch (method)
        {
            case nameof(GetTouchStart):
                Touch(TouchStart, utf8Json, nameof(GetTouchStart));
                break;
            case nameof(GetTouchMove):
                Touch(TouchMove, utf8Json, nameof(GetTouchMove));
                break;
            case nameof(GetTouchEnd):
                Touch(TouchEnd, utf8Json, nameof(GetTouchEnd));
                break;
            case nameof(GetTouchCancel):
                Touch(TouchCancel, utf8Json, nameof(GetTouchCancel));
                break;
            default:
                // Only touch messages have a byte path. Everything else is decoded and goes
                // through the text overload, which also warns about unknown names.
                Receive(method, System.Text.Encoding.UTF8.GetString(utf8Json));
                break;
        }
    }

    /// <summary>
    /// The host's side of its touch screen: turns a touch event into the host's JSON message (written into a buffer
    /// the host keeps) and hands it to the game's message of that kind.
    /// </summary>
    public void SendTouch(HostTouchKind kind, HostTouchEvent touchEvent)
    {
        // Any kind other than Start, Move or End is sent as a cancel.
        var method = kind switch
        {
            HostTouchKind.Start => nameof(GetTouchStart),
            HostTouchKind.Move => nameof(GetTouchMove),
            HostTouchKind.End => nameof(GetTouchEnd),
            _ => nameof(GetTouchCancel),
        };
        Receive(method, touchWriter.Write(touchEvent));
    }

    /// <summary>
    /// Reads an integer member and leaves 0 when it is missing, not a number, or does not fit an
    /// int, as with 1.5 or 3000000000. Callers that ignore the result rely on that 0. The root must
    /// be a JSON object, because TryGetProperty throws on other kinds; TryAnswer ensures it.
    /// </summary>
    private static bool TryInt(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var member) && member.ValueKind == JsonValueKind.Number && member.TryGetInt32(out value);
    }

    /// <summary>
    /// The slot is the event's delegate as it stood at the call, null when nobody has subscribed.
    /// The touch event is set only when the read succeeds; otherwise the reader's problem text goes
    /// into the warning.
    /// </summary>
    private void Touch(Action<HostTouchEvent>? slot, string json, string message)
    {
        if (touchReader.TryRead(json, out var touchEvent, out var problem))
        {
            Dispatch(slot, touchEvent!, message);
        }
        else
        {
            Warn($"Quick-game host: {message} dropped: {problem}");
        }
    }

    private void Touch(Action<HostTouchEvent>? slot, ReadOnlySpan<byte> utf8Json, string message)
    {
        if (touchReader.TryRead(utf8Json, out var touchEvent, out var problem))
        {
            Dispatch(slot, touchEvent!, message);
        }
        else
        {
            Warn($"Quick-game host: {message} dropped: {problem}");
        }
    }

    private void Dispatch(Action<HostTouchEvent>? slot, HostTouchEvent touchEvent, string message) =>
        HostListeners.Raise(GameObject.World, new ListenerSite(LogName, message, "handler"), slot, touchEvent);

    /// <summary>
    /// One budget of MaxBadMessageWarnings covers every kind of bad message that comes through
    /// here. The first one over it produces the closing line, and the rest are silent.
    /// </summary>
    private void Warn(string text)
    {
        if (badMessages.Write(LogLevel.Warning, text) == LogLimitVerdict.FirstDrop)
        {
            Log.Warning($"{LogName}: more than {MaxBadMessageWarnings} bad messages; later ones are dropped without a warning");
        }
    }

    // Parses an answer's JSON; a malformed one is warned about and dropped.
    private bool TryAnswer(string json, string message, out JsonDocument? document)
    {
        // On true the caller owns the document and must dispose it; on false it is null and the
        // warning has already been written.
        document = null;
        try
        {
            // A null text fails this pattern as well as one over 4096 characters, so neither
            // reaches the parser.
            if (json is { Length: <= 4096 })
            {
                document = JsonDocument.Parse(json);
                if (document.RootElement.ValueKind == JsonValueKind.Object)
                {
                    return true;
                }

                // Valid JSON that is not an object, such as [1], is released here and then takes
                // the same warning path as malformed text.
                document.Dispose();
                document = null;
            }
        }
        catch (JsonException)
        {
        }

        Warn($"Quick-game host: {message} not understood, dropped: {QuickGameOverlay.Shorten(json)}");
        return false;
    }

    /// <summary>
    /// Null has two causes: a missing adId, which is warned about, and an id no longer in adverts,
    /// which is quiet because an answer may arrive after its advert was destroyed.
    /// </summary>
    private QuickGameAd? Named(JsonElement root, string message)
    {
        if (!TryInt(root, "adId", out var id))
        {
            Warn($"Quick-game host: {message} without an advert id dropped");
            return null;
        }

        // Answers for an advert that was destroyed, or never made, are dropped.
        return adverts.GetValueOrDefault(id);
    }

    private void OnAdError(string json)
    {
        if (!TryAnswer(json, "OnAdError", out var document))
        {
            return;
        }

        // The elements read below belong to the document, so it stays open until the callback has
        // returned.
        using (document)
        {
            var root = document!.RootElement;
            TryInt(root, "callId", out var call);
            var ad = Named(root, "OnAdError");
            // AnswerError sends callId 0 when the game gave no callback. Real ids start at 1, so 0
            // finds nothing and the message ends here quietly. Removing the entry before calling
            // it means a repeated answer cannot run the callback twice.
            if (!failCalls.Remove(call, out var entry) || ad is null || entry.AdId != ad.Id)
            {
                return;
            }

            // The details are optional: a missing code becomes 0 and a missing or non-string
            // message becomes empty, and the callback still runs.
            TryInt(root, "errCode", out var code);
            var text = root.TryGetProperty("errMsg", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() ?? string.Empty : string.Empty;
            entry.Fail(new QuickGameAdError(code, text));
        }
    }

    private void OnAdShow(string json)
    {
        if (!TryAnswer(json, "OnAdShow", out var document))
        {
            return;
        }

        using (document)
        {
            var root = document!.RootElement;
            TryInt(root, "callId", out var call);
            // The callback is removed first, even if its advert is gone. Forget clears only
            // failCalls, so this is where the success entry of a destroyed advert is dropped
            // without being run.
            if (successCalls.Remove(call, out var success) && Named(root, "OnAdShow") is not null)
            {
                success();
            }
        }
    }

    private void OnAdClose(string json)
    {
        if (!TryAnswer(json, "OnAdClose", out var document))
        {
            return;
        }

        using (document)
        {
            Named(document!.RootElement, "OnAdClose")?.RaiseClose();
        }
    }

    private void OnRewardedVideoClose(string json)
    {
        if (!TryAnswer(json, "OnRewardedVideoClose", out var document))
        {
            return;
        }

        using (document)
        {
            var root = document!.RootElement;
            // Whether the video was ended decides what the game is told, so a message without a
            // true or false is refused rather than read as false.
            if (!root.TryGetProperty("isEnded", out var ended) || ended.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                Warn("Quick-game host: OnRewardedVideoClose without \"isEnded\" dropped");
                return;
            }

            Named(root, "OnRewardedVideoClose")?.RaiseRewardedClose(ended.GetBoolean());
        }
    }

    private void OnShortcutAnswer(string json)
    {
        if (!TryAnswer(json, "OnShortcutAnswer", out var document))
        {
            return;
        }

        using (document)
        {
            var root = document!.RootElement;
            // Unlike advert answers, an unknown callId is warned about here, and so is a second
            // answer to the same call, since the first took the entry out.
            if (!TryInt(root, "callId", out var call) || !shortcutCalls.Remove(call, out var answer)
                || !root.TryGetProperty("data", out var data) || data.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                Warn($"Quick-game host: OnShortcutAnswer not understood, dropped: {QuickGameOverlay.Shorten(json)}");
                return;
            }

            answer(new QuickGameShortcutAnswer(data.GetBoolean()));
        }
    }
}
