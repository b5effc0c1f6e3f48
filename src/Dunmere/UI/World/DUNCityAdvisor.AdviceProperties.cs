using Stage;

public partial class DUNCityAdvisor
{
    /// <summary>One piece of advice: what is short and by how much, the building suggested and the popup's texts.</summary>
    public sealed class AdviceProperties
    {
        public DUNEnums.AdviceType type;
        public int deficiency;
        public GetProperty? getter;
        public string textKey = string.Empty;
        public List<DUNBuilding> buildings = [];
        public DUNBuilding? advicedBuilding;
        public string text = string.Empty;
        public Sprite? image;
        public string title = string.Empty;
        public string okButtonText = string.Empty;
        public string cancelButtonText = string.Empty;
    }
}
