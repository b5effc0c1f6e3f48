/// <summary>The HUD buttons the tutorial's arrow points at; the value is the button's index on the HUD.</summary>
public enum DUNTutorialButton
{
    NoButton = -1,
    ShopButton = 0,
    RoadButton = 2,
    AdvisorButton = 5,
    SocialButton = 6,
    CraneButton = 7,
}
