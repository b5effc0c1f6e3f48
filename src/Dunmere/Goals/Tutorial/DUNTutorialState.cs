/// <summary>The tutorial's steps in order; <see cref="StateCount"/> counts them.</summary>
public enum DUNTutorialState
{
    Initial = 0,
    Welcome = 1,
    BuildHouse = 2,
    SpeedupHouse = 3,
    Road = 4,
    BuildFarm = 5,
    CityAdvisor = 6,
    SocialPopup = 7,
    Success = 8,
    Finished = 9,
    StateCount = 10,
}
