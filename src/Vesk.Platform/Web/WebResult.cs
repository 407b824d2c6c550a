namespace Vesk.Platform;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    InProgress = 0,
    /// <summary>A reply with a status below 400 arrived whole (and, for text replies, was valid UTF-8).</summary>
    Success = 1,
    /// <summary>No usable reply: the server could not be reached, did not answer in time, or the request was aborted.</summary>
    ConnectionError = 2,
    /// <summary>The server answered with a status of 400 or more (<see cref="WebRequest.responseCode"/>); its body is kept.</summary>
    HttpError = 3,
    /// <summary>The reply arrived but is unusable: shorter than its declared length, or text that is not valid UTF-8.</summary>
    DataProcessingError = 4,
}

/// <summary>What the reply body is expected to be.</summary>
public enum WebResponseKind
{
    /// <summary>UTF-8 text; a body that is not valid UTF-8 is a <see cref="WebResult.DataProcessingError"/>.</summary>
    Text,
    /// <summary>Any bytes; nothing is checked.</summary>
    Bytes,
}
