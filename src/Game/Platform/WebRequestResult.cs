namespace Game.Platform;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult { Success, ConnectionError, ProtocolError, DataProcessingError }
