// CommonJS modules for the script environment. The host evaluates this file first and calls the
// function with its hooks: exists(path), readText(path) and compile(path) -> [moduleFunction, debugPath].
// Module ids resolve against the loader's root: "./x" and "../x" from the requiring module's folder,
// anything else from the root. Candidates, as node has them: the id itself, then ".js", ".json"; then as a
// folder: the "main" of its package.json (as a file, then as a folder's index), then its "index.js", "index.json".
(function (host, global) {
    'use strict';

    var cache = Object.create(null);

    function fail(message) {
        var error = new Error(message);
        error.code = 'MODULE_NOT_FOUND';
        return error;
    }

    // Joins and collapses "." and ".." segments; a path that climbs above the root is refused.
    function normalize(path, id, from) {
        var parts = path.split('/');
        var out = [];
        for (var i = 0; i < parts.length; i++) {
            var part = parts[i];
            if (part === '' || part === '.') continue;
            if (part === '..') {
                if (out.length === 0) {
                    throw fail("Cannot load module '" + id + "'" + (from ? " from '" + from + "'" : '') + ': the path leaves the script root');
                }
                out.pop();
            } else {
                out.push(part);
            }
        }
        return out.join('/');
    }

    function dirnameOf(path) {
        var slash = path.lastIndexOf('/');
        return slash < 0 ? '' : path.substring(0, slash);
    }

    function resolve(id, fromDir, from) {
        if (typeof id !== 'string' || id.length === 0) {
            throw new TypeError('require: a module id must be a non-empty string');
        }
        var path = id.replace(/\\/g, '/');
        if (path.charAt(0) === '/' || /^[A-Za-z][A-Za-z0-9+.-]*:/.test(path)) {
            throw fail("Cannot load module '" + id + "': absolute module paths are not allowed");
        }
        var relative = path === '.' || path === '..' || path.indexOf('./') === 0 || path.indexOf('../') === 0;
        var base = normalize(relative && fromDir ? fromDir + '/' + path : path, id, from);
        if (base === '') {
            throw fail("Cannot find module '" + id + "'");
        }
        var found = firstExisting([base, base + '.js', base + '.json']) || asFolder(base, id, from);
        if (found) return found;
        throw fail("Cannot find module '" + id + "'" + (from ? " from '" + from + "'" : ''));
    }

    function firstExisting(candidates) {
        for (var i = 0; i < candidates.length; i++) {
            if (host.exists(candidates[i])) return candidates[i];
        }
        return null;
    }

    function asIndex(folder) {
        return firstExisting([folder + '/index.js', folder + '/index.json']);
    }

    function asFolder(folder, id, from) {
        var manifest = folder + '/package.json';
        if (host.exists(manifest)) {
            var main = parseJson(host.readText(manifest), manifest).main;
            if (typeof main === 'string' && main.length > 0) {
                var target = normalize(folder + '/' + main.replace(/\\/g, '/'), id, from);
                var found = target === '' ? null : firstExisting([target, target + '.js', target + '.json']) || asIndex(target);
                if (found) return found;
            }
        }
        return asIndex(folder);
    }

    function load(path, parent) {
        var cached = cache[path];
        if (cached) return cached.exports;

        var module = { id: path, filename: path, exports: {}, loaded: false, parent: parent, children: [] };
        if (parent) parent.children.push(module);
        cache[path] = module;
        // No catch and rethrow here: a rethrow would move the error's location to this file.
        var loaded = false;
        try {
            if (/\.json$/.test(path)) {
                module.exports = parseJson(host.readText(path), path);
            } else {
                var compiled = host.compile(path);
                var filename = compiled[1];
                module.filename = filename;
                compiled[0].call(module.exports, module.exports, makeRequire(module), module, filename, dirnameOf(filename));
            }
            loaded = true;
        } finally {
            if (!loaded) delete cache[path];
        }
        module.loaded = true;
        return module.exports;
    }

    function parseJson(text, path) {
        try {
            return JSON.parse(text);
        } catch (e) {
            throw new SyntaxError(path + ': ' + e.message);
        }
    }

    function makeRequire(module) {
        var dir = module ? dirnameOf(module.id) : '';
        var from = module ? module.id : '';
        function require(id) {
            return load(resolve(id, dir, from), module);
        }
        require.resolve = function (id) { return resolve(id, dir, from); };
        require.cache = cache;
        return require;
    }

    Object.defineProperty(global, 'require', { value: makeRequire(null), writable: false, enumerable: false, configurable: false });
})
