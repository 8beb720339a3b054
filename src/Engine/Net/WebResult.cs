namespace Slidefire.Engine;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    /// <summary>Still running (only seen before completion).</summary>
    InProgress = 0,
    /// <summary>An answer with a status below 400 arrived whole.</summary>
    Success = 1,
    /// <summary>No answer: bad address, refused or dropped connection, name lookup failure, timeout, abort.</summary>
    ConnectionError = 2,
    /// <summary>The server answered with a status of 400 or more; code, headers and body are kept.</summary>
    ProtocolError = 3,
    /// <summary>An answer arrived but its body could not be taken in (undecodable, or larger than allowed).</summary>
    DataProcessingError = 4,
}
