/// <summary>A store pack: the product it is sold as, its name, and the effects of its items applied together.</summary>
public interface IPack
{
    KORALStoreProduct StoreProduct { get; }

    string Name { get; }

    void ApplyEffects();
}
