/// <summary>Something a store pack gives the player when it is granted.</summary>
public interface IPackEffect
{
    void ApplyEffect();
}
