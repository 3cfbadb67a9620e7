namespace Engine.Net;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: unreachable host, time-out, missing file, unsupported address.</summary>
    ConnectionError,
    /// <summary>An HTTP answer with status 400 or higher.</summary>
    ProtocolError,
    /// <summary>An answer that could not be turned into what was asked for (a picture that does not decode).</summary>
    DataProcessingError,
}
