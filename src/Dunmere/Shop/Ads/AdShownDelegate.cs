namespace DUN;

/// <summary>The end of one shown ad, called once: whether it counted (watched, or for a video watched to its end) and whether it was tapped.</summary>
public delegate void AdShownDelegate(bool success, bool clicked);
