namespace Engine.UI;

/// <summary>Which button drives a pointer; touches and the host's mouse pointer are Left.</summary>
public enum PointerButton { Left, Right, Middle }
