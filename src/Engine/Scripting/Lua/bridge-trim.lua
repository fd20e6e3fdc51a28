for _, name in ipairs({ "execute", "exit", "remove", "rename", "tmpname", "getenv", "setlocale" }) do
  os[name] = nil
end
io = nil
package.loaded.io = nil
dofile, loadfile = nil, nil
package.loadlib, package.searchpath = nil, nil
package.path, package.cpath = "", ""
package.searchers = { package.searchers[1] }
