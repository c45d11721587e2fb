namespace Engine;

/// <summary>A receiver of bus events: the event's id and its payload (values of varying types).</summary>
public delegate void BusHandler(int id, object[] payload);
