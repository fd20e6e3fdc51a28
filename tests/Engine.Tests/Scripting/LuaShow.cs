/*
 * Turns Lua values into one canonical text, so that a test can compare nested tables with a single
 * string equality. Running the chunk defines the global show; its helpers stay local.
 */
namespace Engine.Tests.Scripting;

/// <summary>A Lua function <c>show(...)</c> that writes values as one text, table keys sorted, for comparing in tests.</summary>
internal static class LuaShow
{
    /// <summary>
    /// Keys are ordered by type name first, because Lua raises when it compares a number with a
    /// string. select("#", ...) also counts trailing nils, so show(1, nil) gives "1, nil".
    /// </summary>
    public const string Source = """
        local function order(a, b)
          local ta, tb = type(a), type(b)
          if ta ~= tb then return ta < tb end
          if ta == "boolean" then return not a and b end
          return a < b
        end
        local function one(v)
          if type(v) == "string" then return string.format("%q", v) end
          if type(v) ~= "table" then return tostring(v) end
          local keys, parts = {}, {}
          for k in pairs(v) do keys[#keys + 1] = k end
          table.sort(keys, order)
          for _, k in ipairs(keys) do
            parts[#parts + 1] = (type(k) == "string" and k or "[" .. one(k) .. "]") .. "=" .. one(v[k])
          end
          return "{" .. table.concat(parts, ",") .. "}"
        end
        function show(...)
          local parts = {}
          for i = 1, select("#", ...) do parts[i] = one((select(i, ...))) end
          return table.concat(parts, ", ")
        end
        """;
}
