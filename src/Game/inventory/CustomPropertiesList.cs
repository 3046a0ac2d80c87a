using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Extra property lines for a weapon, on its model template: in place of its standard lines or after them.
public class CustomPropertiesList : Behaviour
{
    public enum ListType { Replace = 0, Append = 1 }

    [Serializable]
    public class Property
    {
        public string? propertyName;
        public string? value;
    }

    public ListType type;
    public List<Property> properties = new();

    public ListType Type => type;
    public List<Property> Properties => properties;
}
