using Stage;

namespace VARNEEngine;

/// <summary>The element types a template (an animal) may walk onto.</summary>
public class AttachedElementTypeList : Component
{
    public DUNEnums.ElementType[] elementTypes = [];

    public bool Check(DUNEnums.ElementType type) => Array.IndexOf(elementTypes, type) >= 0;
}
