namespace Sinkhole.Engine.UI;

/// <summary>How <see cref="UiLayout"/> places the children.</summary>
public enum LayoutKind { Row, Column, Grid }
