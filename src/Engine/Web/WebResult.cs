/*
 * Outcome of a WebRequest, which stays InProgress until the transfer's callback stores another
 * value.
 */
namespace Dogfight.Engine;

public enum WebResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}
